/*
 * Turns the argument array into an object of start-up choices, or into an error text and no
 * object. Parse walks the array once, left to right; an option that needs a value takes the next
 * argument, which moves the loop's index on. Values are checked as they are read, inline or by the
 * small helpers, and stored through private setters. Rules between options wait until the loop has
 * ended, because options may come in any order. A returned object goes with a null error, and a
 * null result with a message.
 */
using System.Globalization;

namespace Precinct.Desktop;

/// <summary>The command line, read strictly: an unknown or malformed option is an error, not a guess.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Nothing ties this text to the code. The option names, the 1334x750 default and limits such
    /// as 0 to 60000 are written again in Parse and in the property initialisers, so a change in
    /// one place needs the same change in the other.
    /// </summary>
    public const string Usage =
        "Usage: Precinct [options]\n" +
        "  --window WxH          window size in pixels (default 1334x750)\n" +
        "  --data-dir DIR        where the save and settings live (default $XDG_DATA_HOME/precinct)\n" +
        "  --cloud URL           keep the save in the cloud service at URL (see README); without it the cloud's\n" +
        "                        rules run inside the game on a file in the data folder\n" +
        "  --cloud-delay MS      hold every answer of the cloud back by MS milliseconds (0 to 60000), as a slow\n" +
        "                        network would, to see the start-up's steps one by one\n" +
        "  --font PATH           a .ttf/.otf font to use instead of the system's sans-serif\n" +
        "  --content DIR         the content folder (default: found next to the program)\n" +
        "  --smoke FRAMES        run FRAMES frames, then exit (with --screenshot, save the last frame)\n" +
        "  --screenshot FILE     PNG file for the last frame of a smoke run\n" +
        "  --benchmark FRAMES    measure FRAMES frames after a warm-up and print the figures\n" +
        "  --check-content       check the content folder, print every problem, exit non-zero on any\n" +
        "  --tap NAME@FRAME      in a smoke or benchmark run, tap the widget NAME at frame FRAME (repeatable);\n" +
        "                        NAME* taps the first shown widget whose name starts with NAME, NAME*#K the K-th after it\n" +
        "  --tap-room ID@FRAME   in a smoke or benchmark run, tap the room with id ID at frame FRAME (repeatable)\n" +
        "  --press KEY@FRAME     in a smoke or benchmark run, press the key KEY (B, F1, Enter, Slash, F11, ...) at frame FRAME (repeatable)\n" +
        "  --hover X,Y@FRAME     in a smoke or benchmark run, rest the pointer (no button down) at window pixel X,Y from frame FRAME;\n" +
        "                        a widget NAME in place of X,Y rests on its centre\n" +
        "  --seed N              start the game's random draws from N (the same run twice plays the same)\n" +
        "  --clock-offset HOURS  play as if the computer's clock were HOURS ahead (negative: behind), to try a wrong clock\n" +
        "  --verbose             print the game's debug lines (every save, every tracked event)\n" +
        "  --late-game           start from a busy late-game station in a folder of its own (your save is not touched)\n" +
        "  --tutorial            start without the cloud and its new-game screen: an empty data folder goes straight into the tutorial\n" +
        "  --export-save FILE    write the current save's JSON to FILE, then exit (no window)\n" +
        "  --import-save FILE    make the save in FILE the current one, keeping the replaced save as an earlier copy, then exit\n" +
        "  --cache-dir DIR       where finished atlas pages are kept (default $XDG_CACHE_HOME/precinct)\n" +
        "  --resize WxH@FRAME    in a smoke or benchmark run, resize the window to WxH at frame FRAME (repeatable)\n" +
        "  --build-atlas WxH     draw the pictures for a window of WxH into the cache folder, then exit\n" +
        "  --dump-frame DIR      with --smoke or --benchmark, keep the last frame's draws in DIR for tools/FrameReplay\n" +
        "                        (a benchmark replays its last frame there, else in a temporary folder, to print frame_cpu_ratio)\n" +
        "  --ads fill=F          the simulated ad network fills that share of its loads (0 to 1; fill=0 tries the no-ad paths);\n" +
        "                        video=F and interstitial=F set the two kinds apart (comma-separated)\n" +
        "  --try-notification S  S seconds after the start, show a sample notification (a toast while the window has the\n" +
        "                        focus, else a desktop popup), to see that the desktop's notifications reach you\n" +
        "  --deliver-notifications  the helper the game starts at quit: shows the notifications left in the data folder\n" +
        "                        when they are due, then exits (the game's next start ends it)\n" +
        "  --store OPTIONS       how the simulated store behaves (comma-separated): init-fail=unavailable|no-products|unknown-app\n" +
        "                        makes its start fail; answer=pay|deferred|error sets what Buy on the payment sheet leads to\n" +
        "  --help                show this text";

    /// <summary>
    /// Holds the default until --window replaces it; a given width has passed TryParseSize, so it
    /// lies from 320 to 7680.
    /// </summary>
    public int WindowWidth { get; private set; } = 1334;

    /// <summary>
    /// Set together with the width, never alone; a given height lies from 240 to 4320.
    /// </summary>
    public int WindowHeight { get; private set; } = 750;

    /// <summary>Whether --window named the size: it wins over the size the window had last time.</summary>
    public bool WindowGiven { get; private set; }

    /// <summary>
    /// Null when --data-dir is absent. The text is kept as typed: Parse does not look at the disk,
    /// so a relative path or a folder that does not exist gets through.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>The standalone cloud service to keep the save in; null for the one inside the game.</summary>
    public Uri? CloudUrl { get; private set; }

    /// <summary>How long every cloud answer is held back; zero for none.</summary>
    public TimeSpan CloudDelay { get; private set; }

    /// <summary>
    /// Null when --font is absent; neither the file's presence nor its extension is checked here.
    /// </summary>
    public string? FontPath { get; private set; }

    /// <summary>
    /// Null when --content is absent, which leaves the search for the folder to the reader of this
    /// value.
    /// </summary>
    public string? ContentDir { get; private set; }

    /// <summary>
    /// Null means no smoke run. Otherwise it is from 1 to 10,000,000, and BenchmarkFrames is null
    /// in the same returned object.
    /// </summary>
    public int? SmokeFrames { get; private set; }

    /// <summary>
    /// When this is set in a returned object, SmokeFrames is set too; the check after the loop in
    /// Parse sees to that.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Null means no benchmark. It has the same range as SmokeFrames, since both go through Frames,
    /// and the two are never both set in a returned object.
    /// </summary>
    public int? BenchmarkFrames { get; private set; }

    /// <summary>
    /// Can't be combined with an export, an import or the delivery helper; Parse refuses those
    /// pairs once all arguments are read.
    /// </summary>
    public bool CheckContent { get; private set; }

    /// <summary>
    /// Refused next to an export, an import or the delivery helper, but free to go with a smoke or
    /// benchmark run.
    /// </summary>
    public bool LateGame { get; private set; }

    /// <summary>"--tutorial": no cloud, so an empty data folder starts a new game, and its tutorial, at once.</summary>
    public bool Tutorial { get; private set; }

    /// <summary>Where "--export-save" writes the current save, or null.</summary>
    public string? ExportSavePath { get; private set; }

    /// <summary>The file whose save "--import-save" makes the current one, or null.</summary>
    public string? ImportSavePath { get; private set; }

    /// <summary>The first random seed, or null for one from the clock.</summary>
    public ulong? Seed { get; private set; }

    public bool Verbose { get; private set; }

    /// <summary>How far the game's clock is put ahead of the computer's (behind when negative), to try a wrong clock.</summary>
    public TimeSpan ClockOffset { get; private set; }

    /// <summary>Scripted taps of a smoke run: at a frame, a widget name or "room:ID".</summary>
    public List<(int frame, string target)> Taps { get; } = new();

    /// <summary>Keys a smoke or benchmark run presses, each at its frame, as the player's keyboard would.</summary>
    public List<(int frame, Precinct.Engine.Input.Key key)> Presses { get; } = new();

    /// <summary>Where a smoke run rests the pointer from a frame on: a window point "X,Y" or a widget name; null for the real mouse.</summary>
    public (int frame, string target)? Hover { get; private set; }

    /// <summary>
    /// Only a flag: Parse keeps reading after it, so "--help --nonsense" still ends in the
    /// unknown-option error.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Run as the delivery helper, with no window: "--deliver-notifications".</summary>
    public bool DeliverNotifications { get; private set; }

    /// <summary>Seconds after the start at which a sample notification is due, or null for none.</summary>
    public int? TryNotificationSeconds { get; private set; }

    /// <summary>Where finished atlas pages are kept; null for the user's cache folder.</summary>
    public string? CacheDir { get; private set; }

    /// <summary>Scripted window sizes of a smoke or benchmark run, each from a frame on.</summary>
    public List<(int frame, int width, int height)> Resizes { get; } = new();

    /// <summary>The window size whose pictures a --build-atlas run draws into the cache; null for a normal start.</summary>
    public (int width, int height)? BuildAtlas { get; private set; }
    /// <summary>Where "--dump-frame" writes the last frame's draws for the replay baseline, or null.</summary>
    public string? DumpFramePath { get; private set; }

    /// <summary>The share of video loads the simulated ad network fills, from "--ads fill=F" or "video=F"; null for its own rate.</summary>
    public float? AdVideoFillRate { get; private set; }

    /// <summary>The share of interstitial loads it fills, from "--ads fill=F" or "interstitial=F"; null for its own rate.</summary>
    public float? AdInterstitialFillRate { get; private set; }

    /// <summary>Why the simulated store's start fails, from "--store init-fail=…"; null for a store that starts.</summary>
    public Precinct.Game.Platform.InitializationFailureReason? StoreInitializeFailure { get; private set; }

    /// <summary>What Buy on the payment sheet leads to, from "--store answer=…"; null for a paid purchase.</summary>
    public Precinct.Game.Platform.PurchaseScript? StoreBuyAnswer { get; private set; }

    /// <summary>
    /// Reads the comma-separated KEY=VALUE list of --store straight into the options object. On
    /// false some values may already be stored, which does no harm because Parse then returns null
    /// instead of the object. "init-fail=no-products,answer=error" sets both properties; a key
    /// given twice keeps its last value.
    /// </summary>
    private static bool TryParseStore(string? text, LaunchOptions o)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        // An empty part, as a trailing comma leaves, has an empty key and so fails in the default
        // case.
        foreach (var part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            // Without "=", or with "=" in first place, the whole part becomes the key and the
            // value is empty. So "answer" alone is a known key with no valid value, and "=pay" is
            // an unknown key; both are refused.
            string key = eq > 0 ? part[..eq] : part;
            string value = eq > 0 ? part[(eq + 1)..] : "";
            switch (key)
            {
                case "init-fail":
                    // The words are matched exactly, in lower case. An unknown word becomes null,
                    // which is also the property's "not given" state, so the test below must turn
                    // it into an error or a typing mistake would pass unnoticed.
                    o.StoreInitializeFailure = value switch
                    {
                        "unavailable" => Precinct.Game.Platform.InitializationFailureReason.PurchasingUnavailable,
                        "no-products" => Precinct.Game.Platform.InitializationFailureReason.NoProductsAvailable,
                        "unknown-app" => Precinct.Game.Platform.InitializationFailureReason.AppNotKnown,
                        _ => null,
                    };
                    if (o.StoreInitializeFailure is null)
                    {
                        return false;
                    }

                    break;
                case "answer":
                    // Same scheme as init-fail: null marks an unknown word and is refused right
                    // after.
                    o.StoreBuyAnswer = value switch
                    {
                        "pay" => Precinct.Game.Platform.PurchaseScript.Pay,
                        "deferred" => Precinct.Game.Platform.PurchaseScript.Defer,
                        "error" => Precinct.Game.Platform.PurchaseScript.StoreError,
                        _ => null,
                    };
                    if (o.StoreBuyAnswer is null)
                    {
                        return false;
                    }

                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Reads the comma-separated KEY=NUMBER list of --ads into the two fill rates. As with the
    /// store list, a false result may leave some rates stored, and Parse drops the object in that
    /// case.
    /// </summary>
    private static bool TryParseAds(string? text, LaunchOptions o)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var part in text.Split(','))
        {
            int eq = part.IndexOf('=');
            // The number style allows a decimal point but no sign, exponent or spaces, so "-0.5"
            // fails to parse and only the upper bound needs its own test. The invariant culture
            // keeps "0.5" readable on a computer whose locale writes a decimal comma; the comma is
            // the list separator here.
            if (eq <= 0 || !float.TryParse(part.AsSpan(eq + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float rate) || rate > 1f)
            {
                return false;
            }

            switch (part[..eq])
            {
                case "fill":
                    // Sets both kinds, so order counts: "fill=0.5,video=0" leaves video at 0 and
                    // interstitial at 0.5, while "video=0,fill=0.5" ends with both at 0.5.
                    o.AdVideoFillRate = o.AdInterstitialFillRate = rate;
                    break;
                case "video":
                    o.AdVideoFillRate = rate;
                    break;
                case "interstitial":
                    o.AdInterstitialFillRate = rate;
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    /// <summary>Reads the arguments; on error returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the argument after the option and moves the loop's own index on, so the value
            // is not read again as an option. It returns null, without moving, at the end of the
            // array or before another "--" option: "--font --verbose" is a missing font, not a
            // font called "--verbose". One leading dash is let through, which "--clock-offset -5"
            // depends on. Call it once per value, since each successful call uses up an argument.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            // Names must match whole and in the same case, and values are not split off at "=":
            // "--font=a.ttf" is an unknown option. When an option with a single value is repeated
            // the last one wins; taps, presses and resizes add up in their lists.
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--late-game":
                    o.LateGame = true;
                    break;
                case "--tutorial":
                    o.Tutorial = true;
                    break;
                case "--deliver-notifications":
                    o.DeliverNotifications = true;
                    break;
                case "--try-notification":
                    string? seconds = Value();
                    // A missing value arrives as null, which fails to parse like any bad text and
                    // is shown as '' in the message. Only digits are accepted, so the result can't
                    // be negative and just the upper limit of one day, 24 * 60 * 60 = 86400
                    // seconds, is tested.
                    if (!int.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out int trySeconds) || trySeconds > 86400)
                    {
                        error = "--try-notification needs a number of seconds from 0 to 86400, got '" + seconds + "'";
                        return null;
                    }

                    o.TryNotificationSeconds = trySeconds;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--tap" or "--tap-room":
                    string? tap = Value();
                    // The last "@" divides the value, so the name itself may contain one.
                    // "play@30" gives position 4, the name "play" and frame 30.
                    int at = tap?.LastIndexOf('@') ?? -1;
                    // A position of 0 means an empty name and -1 means no "@" or no value; both
                    // stop here, before the slices that need a valid position. The frame takes
                    // digits only, so it is 0 or more.
                    if (tap is null || at <= 0 || !int.TryParse(tap.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int tapFrame))
                    {
                        error = arg + " needs NAME@FRAME, got '" + tap + "'";
                        return null;
                    }

                    // Both options share one list, told apart by the prefix: "--tap-room 7@40" is
                    // stored as frame 40 with target "room:7". Entries stay in command-line order
                    // and are not sorted by frame.
                    o.Taps.Add((tapFrame, (arg == "--tap-room" ? "room:" : "") + tap[..at]));
                    break;
                case "--press":
                    string? press = Value();
                    int pressAt = press?.LastIndexOf('@') ?? -1;
                    // Enum.TryParse also accepts numbers, so the last test refuses a key written
                    // as a plain number, such as "5@10", and leaves key names only. Letter case
                    // does not matter, and the name "None" is refused because it stands for no
                    // key.
                    if (press is null || pressAt <= 0 || !int.TryParse(press.AsSpan(pressAt + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pressFrame)
                        || !Enum.TryParse(press[..pressAt], ignoreCase: true, out Precinct.Engine.Input.Key pressKey) || pressKey == Precinct.Engine.Input.Key.None || int.TryParse(press[..pressAt], out _))
                    {
                        error = "--press needs KEY@FRAME (a key such as B, F1, Enter, Slash, F11), got '" + press + "'";
                        return null;
                    }

                    o.Presses.Add((pressFrame, pressKey));
                    break;
                case "--hover":
                    string? hover = Value();
                    // Split at the last "@" as for taps: "200,150@12" gives the target "200,150"
                    // and frame 12.
                    int hoverAt = hover?.LastIndexOf('@') ?? -1;
                    if (hover is null || hoverAt <= 0 || !int.TryParse(hover.AsSpan(hoverAt + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int hoverFrame))
                    {
                        error = "--hover needs X,Y@FRAME or NAME@FRAME, got '" + hover + "'";
                        return null;
                    }

                    // The target stays as text; whether it is a point or a widget name is not
                    // decided here. There is a single slot, so a second --hover replaces the
                    // first.
                    o.Hover = (hoverFrame, hover[..hoverAt]);
                    break;
                case "--clock-offset":
                    string? offset = Value();
                    // The one whole-number option here that accepts a sign, because an offset can
                    // go backwards. The limit, 24 * 3650 = 87600 hours, is ten years of 365 days
                    // and matches the number in the message.
                    if (!int.TryParse(offset, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hours) || Math.Abs(hours) > 24 * 3650)
                    {
                        error = "--clock-offset needs a whole number of hours (from -87600 to 87600), got '" + offset + "'";
                        return null;
                    }

                    o.ClockOffset = TimeSpan.FromHours(hours);
                    break;
                case "--seed":
                    string? seed = Value();
                    // Covers the full unsigned 64-bit range, 0 included; a sign or a larger number
                    // is refused. Zero is thus a real seed, distinct from the null of an absent
                    // option.
                    if (!ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seedValue))
                    {
                        error = "--seed needs a whole number, got '" + seed + "'";
                        return null;
                    }

                    o.Seed = seedValue;
                    break;
                case "--window":
                    var size = Value();
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = "--window needs a size like 1334x750 (from 320x240 to 7680x4320), got '" + size + "'";
                        return null;
                    }

                    // Reached only after both sides have passed the range check, so the three
                    // properties change together or not at all.
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowGiven = true;
                    break;
                case "--data-dir":
                    // Fail stores the message and returns null, so the property stays null and the
                    // error check below the switch ends the parse. The other path options work the
                    // same way.
                    o.DataDir = Value() ?? Fail(ref error, "--data-dir needs a folder");
                    break;
                case "--cloud":
                    if (Value() is { } url && Uri.TryCreate(url, UriKind.Absolute, out var cloud) && (cloud.Scheme == Uri.UriSchemeHttp || cloud.Scheme == Uri.UriSchemeHttps))
                    {
                        o.CloudUrl = cloud;
                    }
                    else
                    {
                        Fail(ref error, "--cloud needs an http:// or https:// address");
                    }

                    break;
                case "--cloud-delay":
                    string? delay = Value();
                    // Digits only, so no lower bound is tested: 0 is valid and means no delay,
                    // 60000 is the longest wait, one minute.
                    if (!int.TryParse(delay, NumberStyles.None, CultureInfo.InvariantCulture, out int delayMs) || delayMs > 60000)
                    {
                        error = "--cloud-delay needs a number of milliseconds from 0 to 60000, got '" + delay + "'";
                        return null;
                    }

                    o.CloudDelay = TimeSpan.FromMilliseconds(delayMs);
                    break;
                case "--font":
                    o.FontPath = Value() ?? Fail(ref error, "--font needs a font file");
                    break;
                case "--content":
                    o.ContentDir = Value() ?? Fail(ref error, "--content needs a folder");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value() ?? Fail(ref error, "--screenshot needs a file name");
                    break;
                case "--export-save":
                    o.ExportSavePath = Value() ?? Fail(ref error, "--export-save needs a file name");
                    break;
                case "--import-save":
                    o.ImportSavePath = Value() ?? Fail(ref error, "--import-save needs a file");
                    break;
                case "--smoke":
                    // Frames reports a bad count through error and returns null; the check below
                    // the switch then stops the parse, so that null is not taken for "no smoke
                    // run".
                    o.SmokeFrames = Frames(Value(), "--smoke", ref error);
                    break;
                case "--benchmark":
                    o.BenchmarkFrames = Frames(Value(), "--benchmark", ref error);
                    break;
                case "--cache-dir":
                    o.CacheDir = Value() ?? Fail(ref error, "--cache-dir needs a folder");
                    break;
                case "--resize":
                    string? resize = Value();
                    int resizeAt = resize?.LastIndexOf('@') ?? -1;
                    // The size is checked before the frame, and both must be good. "800x600@120"
                    // splits at position 7 into 800, 600 and frame 120; "800x600" without a frame
                    // is refused.
                    if (resize is null || resizeAt <= 0 || !TryParseSize(resize[..resizeAt], out int rw, out int rh)
                        || !int.TryParse(resize.AsSpan(resizeAt + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int resizeFrame))
                    {
                        error = "--resize needs WxH@FRAME (a size from 320x240 to 7680x4320), got '" + resize + "'";
                        return null;
                    }

                    o.Resizes.Add((resizeFrame, rw, rh));
                    break;
                case "--build-atlas":
                    string? atlasSize = Value();
                    // Uses the same limits as --window, so a size accepted for one is accepted for
                    // the other.
                    if (!TryParseSize(atlasSize, out int aw, out int ah))
                    {
                        error = "--build-atlas needs a size like 1920x1080 (from 320x240 to 7680x4320), got '" + atlasSize + "'";
                        return null;
                    }

                    o.BuildAtlas = (aw, ah);
                    break;
                case "--dump-frame":
                    o.DumpFramePath = Value() ?? Fail(ref error, "--dump-frame needs a folder");
                    break;
                case "--ads":
                    string? ads = Value();
                    // The helper writes to the object itself and says only yes or no; the message
                    // is built here, where the whole value is at hand.
                    if (!TryParseAds(ads, o))
                    {
                        error = "--ads needs fill=F, video=F or interstitial=F (comma-separated, F from 0 to 1), got '" + ads + "'";
                        return null;
                    }

                    break;
                case "--store":
                    string? store = Value();
                    if (!TryParseStore(store, o))
                    {
                        error = "--store needs init-fail=unavailable|no-products|unknown-app or answer=pay|deferred|error (comma-separated), got '" + store + "'";
                        return null;
                    }

                    break;
                // A bare word lands here as well, since there are no positional arguments: a stray
                // file name is an error.
                default:
                    error = "unknown option '" + arg + "'";
                    return null;
            }

            // Catches the cases that report through Fail or Frames and then simply break. Without
            // it the parse would go on and could return an object along with an error.
            if (error is not null)
            {
                return null;
            }
        }

        // From here on the rules between options run, and the first broken one gives the message.
        // A benchmark does not count here: "--screenshot a.png --benchmark 100" is refused.
        if (o.ScreenshotPath is not null && o.SmokeFrames is null)
        {
            error = "--screenshot goes with --smoke FRAMES";
            return null;
        }

        // These inputs are tied to frame numbers, so they need a run that counts frames; either
        // kind will do. If several are present the message names just one, looking at taps first,
        // then presses, then the pointer.
        if ((o.Taps.Count > 0 || o.Hover is not null || o.Presses.Count > 0) && o.SmokeFrames is null && o.BenchmarkFrames is null)
        {
            error = (o.Taps.Count > 0 ? "--tap" : o.Presses.Count > 0 ? "--press" : "--hover") + " goes with --smoke FRAMES or --benchmark FRAMES";
            return null;
        }

        // Concerns scripted size changes only; --window needs no such run.
        if (o.Resizes.Count > 0 && o.SmokeFrames is null && o.BenchmarkFrames is null)
        {
            error = "--resize goes with --smoke FRAMES or --benchmark FRAMES";
            return null;
        }

        if (o.DumpFramePath is not null && o.SmokeFrames is null && o.BenchmarkFrames is null)
        {
            error = "--dump-frame goes with --smoke FRAMES or --benchmark FRAMES";
            return null;
        }

        // The checks above accept either run, so having both is ruled out here. After this line at
        // most one of the two counts is set.
        if (o.SmokeFrames is not null && o.BenchmarkFrames is not null)
        {
            error = "--smoke and --benchmark are separate runs; pick one";
            return null;
        }

        // The helper is a run without a window, so it is refused next to options that ask for
        // another kind of run or start. Exports and imports are covered here, which is why the
        // block below need not test for the helper.
        if (o.DeliverNotifications && (o.SmokeFrames is not null || o.BenchmarkFrames is not null || o.LateGame || o.CheckContent || o.ExportSavePath is not null || o.ImportSavePath is not null))
        {
            error = "--deliver-notifications runs on its own, without a window: it goes with --data-dir only";
            return null;
        }

        if (o.ExportSavePath is not null || o.ImportSavePath is not null)
        {
            // Names the option for the second message below. It is used only after the case with
            // both options has returned, so exactly one of the two is set by then.
            string transfer = o.ExportSavePath is not null ? "--export-save" : "--import-save";
            if (o.ExportSavePath is not null && o.ImportSavePath is not null)
            {
                error = "--export-save and --import-save are separate runs; pick one";
                return null;
            }

            if (o.SmokeFrames is not null || o.BenchmarkFrames is not null || o.LateGame || o.CheckContent)
            {
                error = transfer + " runs on its own, without a window: it does not go with --smoke, --benchmark, --late-game or --check-content";
                return null;
            }
        }

        return o;
    }

    /// <summary>
    /// Returns null as a string so that it can stand to the right of ?? and set the message in the
    /// same expression. It does not stop the parse; the caller's loop does that.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error = message;
        return null;
    }

    /// <summary>
    /// Reads the count for --smoke and --benchmark, from 1 to 10,000,000. Null text, zero, a sign
    /// or a larger number sets error, naming the option passed in, and gives null.
    /// </summary>
    private static int? Frames(string? text, string option, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= 10_000_000)
        {
            return n;
        }

        error = option + " needs a number of frames from 1 up, got '" + text + "'";
        return null;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // The outputs need a value before the chain below, which may stop before either number is
        // parsed.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // Exactly two parts are needed, so "800", "1x2x3" and null fail. The limits come last and
        // include their ends: 320x240 and 7680x4320 both pass. On false the outputs may still hold
        // numbers, as with "100x50", so callers must use them only after true.
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 320 && height >= 240 && width <= 7680 && height <= 4320;
    }
}
