using Engine;
using Tessara;

namespace Game.Tests;

/// <summary>
/// The test assembly run as a program is a child that the save tests can kill: "save-child STORE" saves the
/// player's basics into STORE again and again, printing the number of each save once it is on disk.
/// </summary>
internal static class Program
{
    public const string SaveChildVerb = "save-child";

    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveChildVerb) return SaveLoop(args[1]);
        Console.Error.WriteLine($"usage: Game.Tests {SaveChildVerb} STORE-FILE");
        return 2;
    }

    private static int SaveLoop(string storeFile)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StoreFile = storeFile, CaptureLog = false });
        JsonConverters.RegisterDefaults();
        GamePlayer.InitModel();
        GamePlayer.UserUid = GamePlayer.DefaultUserUid;
        PlayerBasicData data = GamePlayer.GetModel<CommonModel>()!.BasicData!;
        int start = data.PVP_HighestWeightScore;
        // Bounded, so a child whose parent died ends by itself.
        for (int n = start + 1; n <= start + 20000; n++)
        {
            data.UserName = "玩家" + n;
            data.PVP_HighestWeightScore = n;
            // A record of some kilobytes keeps the write open long enough for a kill to land inside it.
            for (uint id = 1; id <= 300; id++) data.Items[id] = n + id / 8.0;
            DBLiteMgr.Save();
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
        return 0;
    }
}
