using Kivora.Engine;

// Writes preferences to a file and flushes them in a loop until killed, printing each value once it is on disk.
// Usage: Kivora.PrefsWriter <file>
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kivora.PrefsWriter <preferences file>");
    return 2;
}

Log.Echo = false;
var app = new EngineApp(new EnginePlatform { PrefsStorage = new FilePrefsStorage(args[0]) });
// A long value makes each write take a while, so a kill is likely to land mid-write.
string padding = new('x', 64 * 1024);
for (int i = 1; ; i++)
{
    Prefs.SetInt("counter", i);
    Prefs.SetString("padding", padding + i);
    Prefs.SetFloat("half", i / 2f);
    Prefs.Save();
    Console.Out.WriteLine($"flushed {i}");
    Console.Out.Flush();
    GC.KeepAlive(app);
}
