/*
 * Parses the arguments, then prints the usage text or hands over to DesktopHost.Run, whose result
 * becomes the exit code.
 */
using Kivora.Desktop.Hosting;

namespace Kivora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            // Goes to stderr with ExitSetup, whereas requested help goes to stdout with ExitOk.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitSetup;
        }
        if (options.Help) { Console.Out.WriteLine(DesktopOptions.Usage); return DesktopHost.ExitOk; }
        return DesktopHost.Run(options);
    }
}
