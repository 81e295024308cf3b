namespace Engine;

/// <summary>The engine's cache of downloaded content. The desktop program downloads no content packs, so there is nothing to clear.</summary>
public static class Caching
{
    public static bool ClearCache() => true;
}
