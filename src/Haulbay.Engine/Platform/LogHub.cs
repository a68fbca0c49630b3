using System.Globalization;
using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>A place log lines go to.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The host's log: console, the file "haulbay.log" in the data folder, and the last lines kept in
/// memory (tests read them). Callers never pass secrets; lines are written as given.
/// </summary>
public sealed class LogHub : IDisposable
{
    private const int kept_lines = 2000;
    private readonly List<ILogSink> sinks = [];
    private readonly Queue<LogLine> recent = new();
    private readonly StreamWriter? file;
    private readonly bool console;
    private readonly Lock gate = new();

    public LogHub(EngineOptions options)
    {
        console = options.LogToConsole;
        if (options.LogToFile)
        {
            try
            {
                var path = Path.Combine(options.DataDir, "haulbay.log");
                // Keep the log from growing without bound: start over when it passes 2 MB.
                var mode = File.Exists(path) && new FileInfo(path).Length > 2_000_000 ? FileMode.Create : FileMode.Append;
                file = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log file not opened: {e.Message}");
            }
        }
    }

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    /// <summary>The most recent lines, oldest first.</summary>
    public LogLine[] Recent { get { lock (gate) return [.. recent]; } }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            recent.Enqueue(new LogLine(level, message));
            while (recent.Count > kept_lines) recent.Dequeue();
            // One message is one line: a newline or other control character that came from a
            // file or an answer is written escaped, so it cannot forge a line of its own.
            var text = $"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Tag(level)} {Escaped(message)}";
            if (console)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text);
                else Console.WriteLine(text);
            }
            try { file?.WriteLine(text); }
            catch (IOException) { }
            foreach (var s in sinks) s.Write(level, message);
        }
    }

    /// <summary><paramref name="message"/> with control characters written as \n, \r, \t or \uXXXX (the text itself when it has none).</summary>
    public static string Escaped(string message)
    {
        int i = 0;
        while (i < message.Length && !char.IsControl(message[i])) i++;
        if (i == message.Length) return message;
        var b = new System.Text.StringBuilder(message.Length + 8);
        b.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private static string Tag(LogLevel l) => l switch { LogLevel.Error => "ERROR", LogLevel.Warning => "WARN ", _ => "INFO " };

    public void Dispose()
    {
        lock (gate)
        {
            // A full disk must not turn quitting into a crash: the last lines are lost, nothing else.
            try { file?.Dispose(); }
            catch (IOException) { }
        }
    }
}

/// <summary>The engine's log. Without a running host lines go to the console.</summary>
public static class Debug
{
    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        var host = EngineHost.Current;
        if (host != null) host.Log.Write(level, message);
        else if (level == LogLevel.Error) Console.Error.WriteLine(message);
        else Console.WriteLine(message);
    }
}
