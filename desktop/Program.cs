/*
 * Runs the program through ProgramRunner, whose result becomes the process's exit code.
 */
using Desktop;

return ProgramRunner.Run(args, Console.Error);
