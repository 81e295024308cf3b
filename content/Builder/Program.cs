using ContentBuilder;

// ContentBuilder <source WorkDir> <output folder>
// The output folder gets the catalogue (Assets/WorkDir/), the raw-files folder (Raw/), the build's manifest and
// shipped-files.txt, the list of every shipped file; that list exists only after a build without failures, so the
// projects that copy the files never copy a failed build's.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ContentBuilder <source WorkDir> <output folder>");
    return 2;
}
string outputRoot = Path.GetFullPath(args[1]);
string list = Path.Combine(outputRoot, ShippedFiles.ListName);
if (File.Exists(list)) File.Delete(list);
using var fonts = new FontLibrary();
BuildReport report = Build.Run(args[0], Path.Combine(outputRoot, "Assets", "WorkDir"), Path.Combine(outputRoot, "Raw"),
    Build.DefaultSteps(fonts), Console.Error, Path.Combine(outputRoot, "content-manifest.json"));
Console.WriteLine($"content: {report.Built.Count} built, {report.Kept.Count} up to date, {report.Removed.Count} removed");
if (report.Failures > 0)
{
    Console.Error.WriteLine($"content: {report.Failures} source(s) failed to build");
    return 1;
}
ShippedFiles.Write(list, outputRoot, report.Outputs);
return 0;
