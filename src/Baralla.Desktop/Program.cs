namespace Baralla.Desktop;

internal static class Program
{
    private const int BadOptions = 2;

    [STAThread]
    private static int Main(string[] args)
    {
        // Before anything else: a signal in the first moments still closes the game properly.
        QuitSignals.Install();
        if (!OptionsParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Baralla: {error}");
            Console.Error.WriteLine("Try 'Baralla --help' for the options.");
            return BadOptions;
        }
        if (options.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }
        return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
    }
}
