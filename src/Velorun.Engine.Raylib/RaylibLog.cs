using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// raylib's own messages go through the game's log (file and terminal alike) instead of straight to stdout. Only
/// its warnings and errors are asked for; lines that mention a muted text are dropped.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>The least serious raylib message passed on.</summary>
    public const TraceLogLevel Level = TraceLogLevel.Warning;

    private static readonly List<string> Muted = new();
    private static bool installed;

    /// <summary>Sends raylib's messages to the game's log from now on.</summary>
    public static void Install()
    {
        RL.SetTraceLogLevel(Level);
        if (!installed)
        {
            installed = true;
            RL.SetTraceLogCallback(&Write);
        }
    }

    /// <summary>Drops every later raylib message that contains <paramref name="text"/>.</summary>
    public static void Mute(string text)
    {
        lock (Muted)
        {
            Muted.Add(text);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            lock (Muted)
            {
                foreach (var text in Muted)
                {
                    if (message.Contains(text, StringComparison.Ordinal))
                    {
                        return;
                    }
                }
            }
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info,
                "raylib: " + message);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("raylib message lost: " + e.Message);
        }
    }
}
