/*
 * Gives tests the checkout's real content files, a disposable folder tree to build in, and damaged
 * copies of byte arrays. WorkDir locates the sources that ReadSource reads, Scratch owns a temp
 * folder from construction to Dispose, and Mutate works on bytes alone.
 */
namespace Content.Tests;

/// <summary>The repository's readable content sources, and throw-away source trees for build runs.</summary>
internal static class SourceTree
{
    /// <summary>content/WorkDir of this checkout, found from the test's own folder.</summary>
    public static string WorkDir
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file, so it works at
            // whatever depth the output lies.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Zoo.slnx"))) return Path.Combine(dir.FullName, "content", "WorkDir");
            }
            throw new DirectoryNotFoundException("no Zoo.slnx above " + AppContext.BaseDirectory);
        }
    }

    public static byte[] ReadSource(string relativePath) => File.ReadAllBytes(Path.Combine(WorkDir, relativePath));

    /// <summary>A fresh folder under the temp folder, removed on dispose.</summary>
    public sealed class Scratch : IDisposable
    {
        public Scratch()
        {
            // The GUID keeps tests that run at the same time out of each other's folders.
            Root = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Root);
        }

        public string Root { get; }

        public string Source => Path.Combine(Root, "src");

        public string Catalogue => Path.Combine(Root, "out");

        public string Raw => Path.Combine(Root, "raw");

        public void Write(string relativePath, byte[] bytes)
        {
            string path = Path.Combine(Source, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        public void Dispose()
        {
            // A file still held open must not fail a finished test, so the folder may stay behind.
            // Other exceptions, such as denied access, still surface.
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A few random edits (byte changes, bit flips, removals, insertions, a cut) of a copy.</summary>
    public static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 4);
        // One to three edits, fewer if the copy runs empty. A replaced byte can draw its old
        // value, so the result may equal the source. A seeded Random repeats the same edits.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: bytes.RemoveAt(at); break;
                case 3: bytes.Insert(at, (byte)random.Next(256)); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }
}
