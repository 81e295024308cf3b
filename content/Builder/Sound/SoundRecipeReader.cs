/*
 * Parses a recipe's text into a SoundRecipe and recognises recipe files by their suffix. Read
 * checks the file-wide values first, because the layers depend on them: sample rate, channels and
 * bpm travel in a LayerContext to SoundLayerReader, which is called once per layer in list order.
 * A value that breaks a rule stops the reading with an exception made by Fail, so a caller gets a
 * complete recipe or none.
 */
using Newtonsoft.Json.Linq;

namespace ContentBuilder;

/// <summary>Reads sound recipes (the format is described in content/WorkDir/Sound/README-recipes.md).</summary>
public static class SoundRecipeReader
{
    public const string Suffix = ".wav.recipe.json";

    /// <summary>
    /// Letter case is ignored, so "Click.WAV.Recipe.json" counts as a recipe too.
    /// </summary>
    public static bool IsSoundRecipe(string path) => path.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The sound a recipe makes: its path less ".recipe.json" ("Sound/Ui/click.wav.recipe.json" makes "Sound/Ui/click.wav").</summary>
    public static string OutputName(string recipePath) => recipePath[..^RecipeReader.Suffix.Length];

    public static SoundRecipe Read(string text, string file)
    {
        JsonFields f = JsonFields.Parse(text, file, "sound");
        f.String("comment");
        int rate = (int)f.Number("sampleRate", 22050);
        if (rate is not (22050 or 44100)) throw f.Fail(f.Token("sampleRate"), "sound: 'sampleRate' must be 22050 or 44100");
        int channels = (int)f.Number("channels", 1);
        if (channels is not (1 or 2)) throw f.Fail(f.Token("channels"), "sound: 'channels' must be 1 (mono) or 2 (stereo)");
        // Null means no tempo was given. The range check below lets null through, and 'beats' and
        // 'sequence' each refuse it where they need a tempo.
        float? bpm = f.Has("bpm") ? f.Number("bpm") : null;
        if (bpm is < 30f or > 300f) throw f.Fail(f.Token("bpm"), "sound: 'bpm' must lie from 30 to 300");
        double duration;
        if (f.Has("duration"))
        {
            if (f.Has("beats")) throw f.Fail(f.Token("beats"), "sound: give 'duration' or 'beats', not both");
            duration = f.Number("duration");
        }
        else if (f.Has("beats"))
        {
            if (bpm is null) throw f.Fail(f.Token("beats"), "sound: 'beats' needs 'bpm'");
            // Beats become seconds: 8 beats at 120 bpm last 8 * 60 / 120 = 4 s.
            duration = f.Number("beats") * 60.0 / bpm.Value;
        }
        else
        {
            throw f.Fail(null, "sound: 'duration' (seconds) or 'beats' is missing");
        }
        // The length is checked after conversion, so 'beats' obeys the same limit, and the error
        // points at whichever of the two keys was given.
        if (duration <= 0 || duration > 30) throw f.Fail(f.Token("duration") ?? f.Token("beats"), "sound: the length must lie above 0 and at most 30 seconds");
        bool loop = f.Bool("loop", false);
        float gain = f.Number("gain", 1f);
        if (gain < 0f || gain > 4f) throw f.Fail(f.Token("gain"), "sound: 'gain' must lie from 0 to 4");
        float? normalize = f.Has("normalize") ? f.Number("normalize") : null;
        // Null passes and leaves 'gain' in charge; otherwise this level replaces the gain unless
        // the mix is silent. The upper limit stays below the 0.995 peak above which Synthesizer
        // refuses a mix.
        if (normalize is < 0.05f or > 0.99f) throw f.Fail(f.Token("normalize"), "sound: 'normalize' must lie from 0.05 to 0.99");
        if (f.Token("layers") is not JArray list || list.Count == 0) throw f.Fail(f.Token("layers"), "sound: 'layers' must be a list of at least one layer");
        var context = new LayerContext(f, rate, channels, bpm);
        var layers = new List<SoundLayer>();
        // Messages count layers from 1, while the index passed on counts from 0 and sets the
        // default noise seed.
        for (int i = 0; i < list.Count; i++) layers.Add(SoundLayerReader.Read(f.Child(list[i], $"layer {i + 1}"), context, i));
        f.EnsureAllRead();
        return new SoundRecipe
        {
            SampleRate = rate,
            Channels = channels,
            Duration = duration,
            Loop = loop,
            Gain = gain,
            Normalize = normalize,
            Layers = layers,
        };
    }
}

/// <summary>What a layer's reading needs from its recipe.</summary>
internal sealed record LayerContext(JsonFields Recipe, int SampleRate, int Channels, float? Bpm);
