/*
 * Times Json.NET on a player save held in plain classes with public fields, which it writes and
 * reads by name without attributes. SetUp builds one seeded PlayerSave and serializes it once;
 * SaveToJson then reads the object and SaveFromJson the string, so neither benchmark depends on
 * the other having run.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Newtonsoft.Json;
using Tessara;

namespace Bench;

/// <summary>A save-sized object (about 330 fields, engine value types among them) to JSON and back with the registered converters.</summary>
[MemoryDiagnoser]
public class SaveJsonBenchmarks
{
    public sealed class AnimalSave
    {
        public uint id;
        public int type;
        public uint skinId;
        public int level;
        public float exp;
        public Vector3 pos;
        public Quaternion rot;
    }

    public sealed class SettingsSave
    {
        public bool music = true;
        public bool sound = true;
        public float volume = 0.8f;
        public Color halo = Color.white;
    }

    public sealed class PlayerSave
    {
        public uint userId;
        public double coins;
        public double cups;
        public string name = string.Empty;
        public long lastLogin;
        public Dictionary<uint, double> items = new();
        public List<AnimalSave> animals = new();
        public HashSet<uint> ownedSkins = new();
        public SettingsSave settings = new();
        public int[] signIn = new int[7];
    }

    private PlayerSave _save = null!;
    /// <summary>
    /// Made once in SetUp, so the read benchmark's time holds no serialization.
    /// </summary>
    private string _saveJson = string.Empty;

    [GlobalSetup]
    public void SetUp()
    {
        // Must come before the first serialization below, since the animals and settings hold
        // engine value types that the registered converters handle.
        JsonConverters.RegisterDefaults();
        var random = new Random(7);
        _save = new PlayerSave { userId = 2022, coins = 12345, cups = 678, name = "player", lastLogin = 1_700_000_000 };
        // Whole numbers from 0 to 999, stored as doubles under the keys 1 to 60.
        for (uint i = 1; i <= 60; i++) _save.items[i] = random.Next(1000);
        for (uint i = 1; i <= 30; i++)
        {
            // type stays within 1 to 13: i = 12 gives 13 and i = 13 wraps to 1.
            _save.animals.Add(new AnimalSave
            {
                id = i, type = (int)(i % 13) + 1, skinId = i * 10, level = random.Next(10), exp = (float)random.NextDouble() * 100,
                pos = new Vector3(random.Next(50), 0, random.Next(50)), rot = Quaternion.Euler(0, random.Next(360), 0),
            });
        }
        for (uint i = 1; i <= 40; i++) _save.ownedSkins.Add(i * 3);
        _saveJson = JsonConvert.SerializeObject(_save);
        Console.WriteLine($"// save: {_saveJson.Length} characters of JSON");
    }

    [Benchmark]
    public string SaveToJson() => JsonConvert.SerializeObject(_save);

    [Benchmark]
    public PlayerSave? SaveFromJson() => JsonConvert.DeserializeObject<PlayerSave>(_saveJson);
}
