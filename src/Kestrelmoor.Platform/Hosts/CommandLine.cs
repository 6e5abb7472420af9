/*
 * Turns the game's command-line arguments into one settings object that the window host reads. A
 * single pass walks the arguments from left to right: flags set a property, and options with a
 * value consume the argument after them. The first bad argument ends the pass with null and an
 * error text, so a caller gets either a complete object or a message, never a half-filled result.
 * Properties that no argument touches keep their initial values. Numbers are parsed with the
 * invariant culture, so the same command line means the same on every machine.
 */
using System.Globalization;

namespace Kestrelmoor.Platform;

/// <summary>Options of the game executable, parsed from the command line.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    /// <summary>
    /// Null means no limit was asked for, which differs from a given 0. The window loop checks this
    /// and Seconds after each frame, and whichever is reached first ends the run.
    /// </summary>
    public int? Frames { get; set; }
    public float? Seconds { get; set; }
    public int? Seed { get; set; }
    public string? DataDirectory { get; set; }
    public string? Scene { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>
    /// Counts from 1, because the window loop raises its frame counter before comparing. It has an
    /// effect there only when ScreenshotPath is set.
    /// </summary>
    public int ScreenshotFrame { get; set; } = 30;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool ShowHelp { get; set; }

    /// <summary>The game plays its own loop (consent, lobby, match, settle panel) for <see cref="Matches"/> matches.</summary>
    public bool Autoplay { get; set; }
    public int Matches { get; set; } = 1;
    /// <summary>Under autoplay in the window: a folder that gets pictures of the lobby, a match and the settle panel.</summary>
    public string? AutoplayShots { get; set; }

    /// <summary>The smallest window the game lays out in, and the largest side a window may ask for.</summary>
    public const int MinWidth = 160, MinHeight = 120, MaxSide = 16384;

    /// <summary>
    /// The defaults and size limits in this text are typed by hand, not built from the properties
    /// and constants, so change both together.
    /// </summary>
    public const string Usage = """
        Usage: Kestrelmoor [options]
          --headless            run without a window (use with --frames or --seconds)
          --frames N            run N frames, then exit
          --seconds S           run S seconds of game time, then exit
          --seed N              seed of all randomness
          --data-dir DIR        folder of the stored preferences (also KESTRELMOOR_DATA_DIR)
          --scene NAME          start in the named scene
          --screenshot FILE     write a PNG of the window at --at-frame, then exit
          --at-frame N          frame of the screenshot (default 30)
          --size WxH            window size (default 1280x720; 160x120 to 16384x16384,
                                shrunk to fit the screen)
          --fullscreen          start in fullscreen
          --vsync               wait for vertical sync
          --autoplay            the game plays itself: consent, lobby, match, settle
                                panel, lobby; prints a line per match and the errors
                                logged; a temporary data folder unless --data-dir
          --matches K           matches to play under --autoplay (default 1)
          --autoplay-shots DIR  under --autoplay in the window: pictures of the lobby,
                                a match and the settle panel of the first match
          -h, --help            show this text
        """;

    /// <summary>Parses arguments; returns null and an error text for bad input.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. It takes
            // the next argument whatever it looks like, which lets "--seed -5" work. At the end of
            // the list it returns null, which every caller rejects with the same message as a
            // malformed value.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--vsync": o.VSync = true; break;
                // Help does not stop the pass: a bad argument later in the list still returns
                // null.
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--matches":
                    if (!TryInt(Next(), 1, out var m)) { error = "--matches needs a whole number of matches, 1 or more (e.g. --matches 4)."; return null; }
                    o.Matches = m;
                    break;
                case "--autoplay-shots":
                    o.AutoplayShots = Next();
                    if (string.IsNullOrWhiteSpace(o.AutoplayShots)) { error = "--autoplay-shots needs a folder."; return null; }
                    break;
                case "--frames":
                    if (!TryInt(Next(), 0, out var f)) { error = "--frames needs a whole number of frames, 0 or more (e.g. --frames 600)."; return null; }
                    o.Frames = f;
                    break;
                case "--seconds":
                    // Writing !(s >= 0) instead of s < 0 also rejects NaN, for which every
                    // comparison is false. The finite check rejects infinity, including input too
                    // large for a float.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0) || !float.IsFinite(s))
                    { error = "--seconds needs a number of seconds, 0 or more (e.g. --seconds 10 or 2.5)."; return null; }
                    o.Seconds = s;
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    o.DataDirectory = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory)) { error = "--data-dir needs a folder."; return null; }
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name."; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file name."; return null; }
                    break;
                case "--at-frame":
                    if (!TryInt(Next(), 1, out var af)) { error = "--at-frame needs a whole frame number of 1 or more."; return null; }
                    o.ScreenshotFrame = af;
                    break;
                case "--size":
                    var size = Next()?.Split('x');
                    // "800x600" splits into two parts and passes; "800", "800x600x2" and "800X600"
                    // do not give exactly two and fail, as does a missing value. The length test
                    // must come first, since it guards both index reads.
                    if (size is not { Length: 2 } || !TryInt(size[0], MinWidth, out var w) || !TryInt(size[1], MinHeight, out var h)
                        || w > MaxSide || h > MaxSide)
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, e.g. 1280x720 " +
                                "(a window larger than the screen is shrunk to fit it).";
                        return null;
                    }
                    o.Width = w;
                    o.Height = h;
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        // Options are not checked against each other, and a repeated option keeps its last value.
        return o;
    }

    /// <summary>
    /// Null, non-numeric text and values beyond the int range return false. A number below min also
    /// returns false but is still left in v, so use v only after true.
    /// </summary>
    private static bool TryInt(string? s, int min, out int v)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min;
}
