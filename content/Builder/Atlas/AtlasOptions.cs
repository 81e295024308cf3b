namespace ContentBuilder;

/// <summary>
/// An atlas folder's atlas.json: { "name", "padding" (pixels between sprites), "extrude" (edge pixels repeated around
/// each sprite so filtering never samples a neighbour), "powerOfTwo", "maxSize", "pixelsPerUnit" (each sprite's default) }.
/// </summary>
public sealed record AtlasOptions(string Name, int Padding, int Extrude, bool PowerOfTwo, int MaxSize, float PixelsPerUnit)
{
    public static AtlasOptions Read(string text, string file, string folderName)
    {
        JsonFields f = JsonFields.Parse(text, file, "atlas");
        string name = f.String("name") ?? folderName;
        if (name != folderName) throw f.Fail(f.Token("name"), $"atlas: 'name' is '{name}' but the folder is '{folderName}'; the shipped files take the folder's name");
        int padding = Whole(f, "padding", 2, 0, 64);
        int extrude = Whole(f, "extrude", 1, 0, 8);
        bool pot = f.Bool("powerOfTwo", true);
        int maxSize = Whole(f, "maxSize", 2048, 1, 8192);
        float ppu = f.Number("pixelsPerUnit", 100f);
        if (ppu <= 0f) throw f.Fail(f.Token("pixelsPerUnit"), "atlas: 'pixelsPerUnit' must be above 0");
        f.EnsureAllRead();
        return new AtlasOptions(name, padding, extrude, pot, maxSize, ppu);
    }

    private static int Whole(JsonFields f, string key, int fallback, int min, int max)
    {
        float v = f.Number(key, fallback);
        if (v != MathF.Floor(v) || v < min || v > max) throw f.Fail(f.Token(key), $"atlas: '{key}' must be a whole number from {min} to {max}");
        return (int)v;
    }
}
