using ContentBuilder;

// ContentBuilder <source WorkDir> <shipped Assets/WorkDir> <shipped raw-files folder>
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: ContentBuilder <source WorkDir> <output Assets/WorkDir> <output raw-files folder>");
    return 2;
}
using var fonts = new FontLibrary();
int failures = Build.Run(args[0], args[1], args[2], Build.DefaultSteps(fonts), Console.Error);
if (failures > 0)
{
    Console.Error.WriteLine($"content: {failures} source(s) failed to build");
    return 1;
}
return 0;
