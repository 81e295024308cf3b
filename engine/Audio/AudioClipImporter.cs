namespace Engine;

/// <summary>Sound files in the catalogue: WAV and Ogg Vorbis with their lengths read here, MP3 for the desktop only.</summary>
internal static class AudioClipImporter
{
    public static object? Import(ImportContext ctx)
    {
        var clip = new AudioClip(ctx.Name, ctx.Bytes, AudioClip.FormatOf(ctx.Path));
        if (clip.LoadError is not null) throw new InvalidDataException($"sound '{ctx.Address}': {clip.LoadError}");
        if (clip.Format == AudioFormat.Mpeg)
        {
            // Nothing here reads MP3 lengths, and sound ends are timed by the length: such a clip would end at once.
            EngineLog.Warning($"Sound '{ctx.Address}' is MP3, whose length is not read: ship WAV or Ogg Vorbis so its end is timed right.");
        }
        return clip;
    }
}
