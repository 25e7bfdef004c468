/*
 * Reads the command line and runs the game through the parser's action; a bad command line gives
 * one line on standard error and exit code 2.
 */
using Forecourt.App;

WindowsConsole.AttachToParent();
var cli = new AppCommandLine();
var parse = cli.Parse(args);
cli.Root.SetAction(result =>
{
    var options = cli.Read(result, out var error);
    if (options is null)
    {
        Console.Error.WriteLine($"forecourt: {error}");
        return 2;
    }
    return GameRunner.Run(options);
});
if (parse.Errors.Count > 0)
{
    // One clear line instead of the whole help text.
    Console.Error.WriteLine($"forecourt: {parse.Errors[0].Message} (see forecourt --help)");
    return 2;
}
return parse.Invoke();
