namespace Kivora.Engine;

/// <summary>Plain debug logging with two levels.</summary>
public static class Log
{
    static readonly object Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>When true, lines also go to the console (error lines to standard error).</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string msg) => Write(LogLevel.Info, msg);

    public static void Error(string msg) => Write(LogLevel.Error, msg);

    static void Write(LogLevel level, string msg)
    {
        if (Echo)
        {
            lock (Gate)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + msg);
                else Console.Out.WriteLine(msg);
            }
        }
        Written?.Invoke(level, msg);
    }
}
