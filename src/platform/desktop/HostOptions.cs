/*
 * Turns the argument list into a HostOptions object in one pass from left to right. Plain switches
 * set fields directly, while options with a value go through Text, or through Int, which builds on
 * Text; both move the shared index on to the value they consume. The first mistake ends the parse
 * with null and a message, so a half-filled object never reaches the caller. The rule that ties
 * two options together is checked after the loop, which leaves their order free.
 */
using System.Globalization;

namespace Zolta.Desktop;

/// <summary>The desktop command line, parsed.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>
    /// Both limits are inclusive and apply to the width and the height alike.
    /// </summary>
    public const int MinSize = 160, MaxSize = 16384;

    public bool Fullscreen;
    public int Width = DefaultWidth, Height = DefaultHeight;
    /// <summary>
    /// These three stay null when their option is absent; an empty value is refused, so a non-null
    /// one has at least one character.
    /// </summary>
    public string DataDir;
    public string Scene;
    public string ScreenshotPath;
    /// <summary>Frames to render before the screenshot is saved (and the program exits).</summary>
    public int Frames = 60;
    public bool Help;
    public bool Bench;
    /// <summary>
    /// Changed only by a number after --bench that is above 0 and at most 600.
    /// </summary>
    public float BenchSeconds = 5f;
    /// <summary>`--bench memory`: resident memory through the screens and the twenty-level cycle instead of frame rates.</summary>
    public bool BenchMemory;
    public bool VSync = true;
    /// <summary>The command line chose the window mode or vsync, which then win over the saved options.</summary>
    public bool WindowModeGiven, VSyncGiven;
    /// <summary>A fixed render scale for this run (percent), over the saved setting and the automatic one.</summary>
    public int? RenderScalePercent;
    /// <summary>Anti-aliasing for this run, over the saved setting.</summary>
    public Zolta.Engine.AntialiasingMode? Antialiasing;
    /// <summary>Do not start the built-in cross-promotion service.</summary>
    public bool NoCrossPromo;

    /// <summary>
    /// The numbers are typed in by hand, so a change to the default size, the default frame count
    /// or the render scale limits has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: ZoltaCommando [options]
          --windowed            run in a window (the default)
          --fullscreen          run fullscreen (F11 or Alt+Enter toggles)
          --width N             window width in pixels (default 1280)
          --height N            window height in pixels (default 720)
          --data-dir DIR        folder for the preference store and the log
          --scene NAME          start in this scene
          --screenshot FILE     render --frames frames, save a PNG of the window to FILE and exit
          --frames N            frames to render before the screenshot (default 60)
          --no-vsync            do not wait for the display's refresh
          --render-scale N      draw the 3D scene at N % of the window (50-100) instead of the saved or automatic scale
          --msaa auto|on|off    anti-aliasing for this run (auto: off on a software GL driver)
          --no-crosspromo       do not start the built-in cross-promotion service
          --bench [SECONDS]     development: measure the renderer against plain raylib drawing
          --bench memory        development: resident memory at the consent card, the menu, level 20 and
                                after all twenty levels, by kind of mapping
          --help                show this list
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new HostOptions();
        error = null;
        // Frames starts at 60, so its value cannot tell whether the option was given.
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                // When both window switches appear, the last one wins.
                case "--windowed": o.Fullscreen = false; o.WindowModeGiven = true; break;
                case "--fullscreen": o.Fullscreen = true; o.WindowModeGiven = true; break;
                // Does not end the parse: a mistake later in the list still returns null, even
                // with --help given.
                case "--help" or "-h" or "-?": o.Help = true; break;
                case "--no-vsync": o.VSync = false; o.VSyncGiven = true; break;
                case "--no-crosspromo": o.NoCrossPromo = true; break;
                case "--width":
                    // Int writes straight into the field, even a number out of range, which does
                    // no harm because the object is dropped on failure.
                    if (!Int(args, ref i, MinSize, MaxSize, out o.Width, out error)) return null;
                    break;
                case "--height":
                    if (!Int(args, ref i, MinSize, MaxSize, out o.Height, out error)) return null;
                    break;
                case "--frames":
                    if (!Int(args, ref i, 1, 1_000_000, out o.Frames, out error)) return null;
                    framesGiven = true;
                    break;
                case "--render-scale":
                    if (!Int(args, ref i, Zolta.Engine.GraphicsSettings.MinScalePercent, Zolta.Engine.GraphicsSettings.MaxScalePercent, out int pct, out error)) return null;
                    o.RenderScalePercent = pct;
                    break;
                case "--msaa":
                    if (!Text(args, ref i, out var aa, out error)) return null;
                    o.Antialiasing = aa switch { "auto" => Zolta.Engine.AntialiasingMode.Auto, "on" => Zolta.Engine.AntialiasingMode.On, "off" => Zolta.Engine.AntialiasingMode.Off, _ => null };
                    // The match is case-sensitive, so "ON" ends here too.
                    if (o.Antialiasing == null) { error = $"--msaa must be auto, on or off, not '{aa}'"; return null; }
                    break;
                case "--data-dir":
                    if (!Text(args, ref i, out o.DataDir, out error)) return null;
                    break;
                case "--scene":
                    if (!Text(args, ref i, out o.Scene, out error)) return null;
                    break;
                case "--screenshot":
                    if (!Text(args, ref i, out o.ScreenshotPath, out error)) return null;
                    break;
                case "--bench":
                    o.Bench = true;
                    // The value is optional, so the next argument is consumed only if it fits.
                    // "--bench 10" sets ten seconds, and "--bench --width 800" leaves --width to
                    // the next round. With "--bench 700" the number is out of range, stays in the
                    // list and is then reported as an unknown option.
                    if (i + 1 < args.Count && args[i + 1] == "memory")
                    {
                        o.BenchMemory = true;
                        i++;
                    }
                    else if (i + 1 < args.Count && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 600f)
                    {
                        o.BenchSeconds = s;
                        i++;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Waits until all arguments are read, so --frames may come before --screenshot.
        if (framesGiven && o.ScreenshotPath == null) { error = "--frames needs --screenshot"; return null; }
        return o;
    }

    /// <summary>
    /// Reads the argument after the option at i. On success i rests on the value and the loop's own
    /// i++ steps past it; on failure i still points at the option, which the message names. A value
    /// starting with "--" counts as missing, so a forgotten value does not swallow the next option,
    /// while "-5" passes.
    /// </summary>
    static bool Text(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        value = null;
        error = null;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{args[i]} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    static bool Int(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string error)
    {
        value = 0;
        if (!Text(args, ref i, out var s, out error)) return false;
        // Text that is not a number and numbers too large for an int both fail TryParse, so they
        // get the same message as a value out of range.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // Text has already moved i to the value, so the option's name is one back. "--width
            // 100" gives "--width must be a whole number from 160 to 16384, not '100'".
            error = $"{args[i - 1]} must be a whole number from {min} to {max}, not '{s}'";
            return false;
        }
        return true;
    }
}
