using System.Text;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Synthesises "&lt;name&gt;.wav.recipe.json" into "&lt;name&gt;.wav" (16-bit PCM) at the same place in the catalogue.
/// </summary>
public sealed class SoundStep : IContentStep
{
    public string Name => "sound";

    public bool Claims(string relativePath) => SoundRecipeReader.IsSoundRecipe(relativePath);

    public void Build(string relativePath, ContentContext context, ContentOutput output)
    {
        byte[] source = context.ReadBytes(relativePath);
        output.WriteAsset(SoundRecipeReader.OutputName(relativePath), Make(Encoding.UTF8.GetString(source), relativePath));
    }

    /// <summary>The WAV file of a recipe's text.</summary>
    public static byte[] Make(string recipeText, string file)
    {
        SoundRecipe recipe = SoundRecipeReader.Read(recipeText, file);
        float[] samples = Synthesizer.Render(recipe, file);
        return WavFile.EncodePcm16(samples, recipe.Channels, recipe.SampleRate);
    }
}
