using System.Text;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Synthesises "&lt;name&gt;.wav.recipe.json" into "&lt;name&gt;.wav" (16-bit PCM) at the same place in the catalogue.
/// The file carries a stamp of its recipe and of the builder in a chunk players skip, so an unchanged sound is not
/// made again.
/// </summary>
public sealed class SoundStep : IContentStep
{
    /// <summary>The id of the chunk that holds the stamp.</summary>
    public const string StampChunk = "stmp";

    public string Name => "sound";

    public bool Claims(string relativePath) => SoundRecipeReader.IsSoundRecipe(relativePath);

    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        byte[] source = context.ReadBytes(relativePath);
        string stamp = Stamp.Of(new[] { (relativePath, source) }, Array.Empty<string>());
        string target = SoundRecipeReader.OutputName(relativePath);
        byte[]? existing = output.ReadAsset(target);
        if (existing is not null && WavFile.ReadChunk(existing, StampChunk) is byte[] old && Encoding.ASCII.GetString(old) == stamp)
        {
            output.WriteAsset(target, existing);
            return;
        }
        output.WriteAsset(target, Make(Encoding.UTF8.GetString(source), relativePath, stamp));
    }

    /// <summary>The WAV file of a recipe's text.</summary>
    public static byte[] Make(string recipeText, string file, string stamp = "")
    {
        SoundRecipe recipe = SoundRecipeReader.Read(recipeText, file);
        float[] samples = Synthesizer.Render(recipe, file);
        return WavFile.EncodePcm16(samples, recipe.Channels, recipe.SampleRate, StampChunk, Encoding.ASCII.GetBytes(stamp));
    }
}
