/*
 * Turns the command line into window options, builds the demo scene in the window's runtime and
 * runs it until the window's loop ends. Options are parsed in full before the window is created,
 * so a bad one prints the usage and exits with 2 without opening it.
 */
using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Hosting;

namespace CragRescue.RenderSample;

/// <summary>Opens the renderer's showcase in a window: everything the renderer and the UI kit draw, in one scene.</summary>
public static class Program
{
    const string Usage = """
        The renderer's showcase.

        Usage: dotnet run --project samples/CragRescue.RenderSample -- [options]

          --screenshot FILE    write a PNG after --frames frames, then exit
          --frames N           stop after N frames
          --width W --height H window size (default 1280x720)
          --data-dir DIR       where the log goes (default: a temporary folder)
        """;

    public static int Main(string[] args)
    {
        string? screenshot = null, dataDir = null;
        int? frames = null;
        int width = 1280, height = 720;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop's own i++ then steps past it: for "--width
                // 800", i goes from 0 to 1 here and to 2 in the loop. When no value follows, i is
                // unchanged and args[i] still names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                // Next has already moved i by the time the number is judged, so the option's name
                // is at args[i - 1]. Zero and negative numbers are refused.
                int Number() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                    ? n : throw new FormatException($"{args[i - 1]} needs a positive whole number");
                switch (args[i])
                {
                    case "--screenshot": screenshot = Next(); break;
                    case "--frames": frames = Number(); break;
                    case "--width": width = Number(); break;
                    case "--height": height = Number(); break;
                    case "--data-dir": dataDir = Next(); break;
                    // Returns at once, so arguments after it are not checked.
                    case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var options = new RuntimeOptions
        {
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "crag-rescue-render-sample"),
            ScreenWidth = width,
            ScreenHeight = height,
        };
        using var window = new WindowHost(options, "Crag Rescue — renderer showcase");
        // The scene goes into the runtime the window owns, so it must be built after the window
        // and before Run.
        RenderDemo.Build(window.Runtime);
        window.Run(frames, screenshot);
        return 0;
    }
}
