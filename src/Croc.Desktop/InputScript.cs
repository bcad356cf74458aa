/*
 * Turns the text of an input script into a list of timed commands, sorted and checked before any
 * of it is returned. Load reads the file and hands the text to Parse, which splits it into lines
 * and has ParseLine turn each one into a ScriptLine, with ParseKey and Number reading single
 * words. These helpers report a bad word as a FormatException that knows nothing of its place;
 * Parse rethrows it as a ScriptException with the file and line. One unreadable line therefore
 * refuses the whole script.
 */
using System.Globalization;
using Croc.Platform.Input;
using Croc.Platform.Storage;

namespace Croc.Desktop;

/// <summary>
/// Tells which optional fields of a ScriptLine carry meaning: key commands fill Key, Axis fills
/// Text and X, touch commands fill Id and (except TouchUp) X and Y, MouseMove fills X and Y, mouse
/// buttons fill Id, TimeScale fills X, Quit fills none, and the rest fill Text.
/// </summary>
internal enum ScriptOp
{
    KeyDown, KeyUp, KeyTap, Axis, ButtonDown, ButtonUp, Click, Tap, TouchDown, TouchMove, TouchUp,
    MouseMove, MouseDown, MouseUp, Type, Scene, TimeScale, Screenshot, Report, Quit,
}

/// <summary>One timed line of an input script.</summary>
internal readonly record struct ScriptLine(int Number, double At, ScriptOp Op, string Text = "", KeyCode Key = KeyCode.None, float X = 0f, float Y = 0f, int Id = 0);

/// <summary>A script line that cannot be read; the run does not start.</summary>
internal sealed class ScriptException(string file, int line, string message)
    : Exception($"{file}:{line}: {message}")
{
    /// <summary>
    /// Counted from 1; 0 means the file as a whole could not be read.
    /// </summary>
    public int Line { get; } = line;
}

/// <summary>
/// An input script: lines of the form <c>at SECONDS COMMAND ...</c>, run in time order (lines with the same
/// time in file order). Blank lines and lines starting with '#' are skipped. Times are seconds of real
/// (unscaled) time since the start of the run, so a paused game does not stall its script.
/// </summary>
internal sealed class InputScript
{
    public const int MaxBytes = 1 << 20;
    /// <summary>
    /// Counts every piece between newlines, so blank lines and comments use up the limit too.
    /// </summary>
    public const int MaxLines = 100_000;

    /// <summary>
    /// Private, so an instance comes only from Parse, which passes a list already in running order.
    /// </summary>
    private InputScript(List<ScriptLine> lines) => Lines = lines;

    /// <summary>
    /// Sorted by time, then by line number; Number can jump back and forth when the file is not
    /// written in time order.
    /// </summary>
    public IReadOnlyList<ScriptLine> Lines { get; }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            // Only a regular file, read within the cap: a pipe would block and a device would never end.
            text = SafeFile.ReadAllText(path, MaxBytes, "the script");
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException is itself an IOException, so this catch has to stay ahead of
            // the general one below to keep its plainer message.
            throw new ScriptException(path, 0, "the script file does not exist");
        }
        catch (InvalidDataException e)
        {
            throw new ScriptException(path, 0, e.Message.TrimEnd('.'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ScriptException(path, 0, $"the script cannot be read: {e.Message}");
        }
        // Outside the try, so a ScriptException for a bad line passes through unchanged. It shows
        // only the file name, while the read failures above show the path as given.
        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string text, string file = "script")
    {
        var lines = new List<ScriptLine>();
        string[] raw = text.Split('\n');
        if (raw.Length > MaxLines) throw new ScriptException(file, MaxLines, $"the script has more than {MaxLines} lines");
        for (int i = 0; i < raw.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' at the end of lines from a Windows file; the trim
            // removes it, along with any indentation before '#' or 'at'.
            string line = raw[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                lines.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                throw new ScriptException(file, i + 1, $"cannot read \"{line}\": {e.Message}");
            }
        }
        // Stable: equal times keep file order.
        var ordered = lines.OrderBy(static l => l.At).ThenBy(static l => l.Number).ToList();
        return new InputScript(ordered);
    }

    private static ScriptLine ParseLine(int n, string line)
    {
        // A null separator splits on any white space and runs of it collapse, so text put together
        // again by Rest has single spaces: "type a   b" types "a b".
        string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (w.Length < 3 || !w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw new FormatException("a line reads 'at SECONDS COMMAND ...'");
        double at = Number(w[1], "time");
        if (at < 0) throw new FormatException("the time must be 0 or more");
        // Only the command word is lowered here; names, paths and typed text keep their case.
        string cmd = w[2].ToLowerInvariant();
        string Rest(int from) => string.Join(' ', w, from, w.Length - from);
        void Need(int count, string usage)
        {
            // The count includes 'at', the time and the command, so "at 1 key tap W" has 5 words.
            if (w.Length != count) throw new FormatException($"use '{usage}'");
        }

        switch (cmd)
        {
            case "key":
                Need(5, "key down|up|tap KEY");
                ScriptOp keyOp = w[3].ToLowerInvariant() switch
                {
                    "down" => ScriptOp.KeyDown,
                    "up" => ScriptOp.KeyUp,
                    "tap" => ScriptOp.KeyTap,
                    _ => throw new FormatException("use 'key down|up|tap KEY'"),
                };
                return new ScriptLine(n, at, keyOp, Key: ParseKey(w[4]));
            case "axis":
                if (w.Length < 5) throw new FormatException("use 'axis NAME VALUE'");
                // The last word is the value and all between it and the command is the name: "at 2
                // axis Move X -1" has 6 words, so 6 - 4 = 2 of them, from index 3, give "Move X",
                // and X is -1.
                return new ScriptLine(n, at, ScriptOp.Axis, string.Join(' ', w, 3, w.Length - 4), X: (float)Number(w[^1], "axis value"));
            case "button":
                if (w.Length < 5) throw new FormatException("use 'button down|up NAME'");
                ScriptOp buttonOp = w[3].ToLowerInvariant() switch
                {
                    "down" => ScriptOp.ButtonDown,
                    "up" => ScriptOp.ButtonUp,
                    _ => throw new FormatException("use 'button down|up NAME'"),
                };
                return new ScriptLine(n, at, buttonOp, Rest(4));
            case "click":
                if (w.Length < 4) throw new FormatException("use 'click OBJECT/PATH'");
                return new ScriptLine(n, at, ScriptOp.Click, Rest(3));
            case "tap":
                if (w.Length < 4) throw new FormatException("use 'tap OBJECTNAME'");
                return new ScriptLine(n, at, ScriptOp.Tap, Rest(3));
            case "touch":
                // The outer quotes are missing on purpose: each message puts the text inside
                // '...', which closes both usages properly.
                string touchUsage = "touch down|move ID X Y' or 'touch up ID";
                // Makes sure the id at index 4 exists; the exact count depends on down, move or up
                // and is checked in each case.
                if (w.Length < 5) throw new FormatException($"use '{touchUsage}'");
                int id = (int)Number(w[4], "finger id");
                if (id is < 1 or > 9) throw new FormatException("the finger id is 1 to 9 (0 is the mouse)");
                switch (w[3].ToLowerInvariant())
                {
                    case "down":
                        Need(7, touchUsage);
                        return new ScriptLine(n, at, ScriptOp.TouchDown, Id: id, X: (float)Number(w[5], "x"), Y: (float)Number(w[6], "y"));
                    case "move":
                        Need(7, touchUsage);
                        return new ScriptLine(n, at, ScriptOp.TouchMove, Id: id, X: (float)Number(w[5], "x"), Y: (float)Number(w[6], "y"));
                    case "up":
                        Need(5, touchUsage);
                        return new ScriptLine(n, at, ScriptOp.TouchUp, Id: id);
                    default:
                        throw new FormatException($"use '{touchUsage}'");
                }
            case "mouse":
                if (w.Length < 4) throw new FormatException("use 'mouse move X Y' or 'mouse down|up [BUTTON]'");
                switch (w[3].ToLowerInvariant())
                {
                    case "move":
                        Need(6, "mouse move X Y");
                        return new ScriptLine(n, at, ScriptOp.MouseMove, X: (float)Number(w[4], "x"), Y: (float)Number(w[5], "y"));
                    case "down":
                    case "up":
                        if (w.Length > 5) throw new FormatException("use 'mouse down|up [BUTTON]'");
                        // Without a button word the line means button 0.
                        int button = w.Length == 5 ? (int)Number(w[4], "button") : 0;
                        if (button is < 0 or > 2) throw new FormatException("the mouse button is 0, 1 or 2");
                        // Both cases share this body, and the switch lowered only a copy of the
                        // word, so the comparison has to ignore case again.
                        return new ScriptLine(n, at, w[3].Equals("down", StringComparison.OrdinalIgnoreCase) ? ScriptOp.MouseDown : ScriptOp.MouseUp, Id: button);
                    default:
                        throw new FormatException("use 'mouse move X Y' or 'mouse down|up [BUTTON]'");
                }
            case "type":
                if (w.Length < 4) throw new FormatException("use 'type TEXT'");
                return new ScriptLine(n, at, ScriptOp.Type, Rest(3));
            case "scene":
                Need(4, "scene NAME");
                // One word only, unlike the names and paths of click, tap and button, which may
                // contain spaces.
                return new ScriptLine(n, at, ScriptOp.Scene, w[3]);
            case "timescale":
                Need(4, "timescale VALUE");
                return new ScriptLine(n, at, ScriptOp.TimeScale, X: (float)Number(w[3], "time scale"));
            case "screenshot":
                if (w.Length < 4) throw new FormatException("use 'screenshot FILE'");
                return new ScriptLine(n, at, ScriptOp.Screenshot, Rest(3));
            case "report":
                if (w.Length < 4) throw new FormatException("use 'report FILE'");
                return new ScriptLine(n, at, ScriptOp.Report, Rest(3));
            case "quit":
                Need(3, "quit");
                return new ScriptLine(n, at, ScriptOp.Quit);
            default:
                throw new FormatException($"'{w[2]}' is not a command (key, axis, button, click, tap, touch, mouse, type, scene, timescale, screenshot, report, quit)");
        }
    }

    /// <summary>A key by name (W, Space, Escape, Alpha1, UpArrow, F11), by its character (w, 1) or by its code (97).</summary>
    public static KeyCode ParseKey(string text)
    {
        // Two or more digits are a key code, while a single digit falls through to be read as a
        // character: "97" is code 97, but "1" becomes '1', code 49. NumberStyles.None admits
        // digits only, no sign or spaces.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int code) && text.Length > 1)
        {
            if (Enum.IsDefined((KeyCode)code) && code != 0) return (KeyCode)code;
            throw new FormatException($"{code} is not a key code");
        }
        if (text.Length == 1)
        {
            // Lowered because the character's own code is looked up in KeyCode: "W" and "w" both
            // become 119.
            char c = char.ToLowerInvariant(text[0]);
            if (Enum.IsDefined((KeyCode)c) && c != 0) return (KeyCode)c;
        }
        // Enum.TryParse also accepts numbers, defined or not, so the last test turns away text
        // such as "+97" or "-5" that the digit check above did not take.
        if (Enum.TryParse(text, ignoreCase: true, out KeyCode k) && k != KeyCode.None && !int.TryParse(text, out _)) return k;
        throw new FormatException($"'{text}' is not a key");
    }

    /// <summary>
    /// Reads with a decimal point whatever the system's language. NaN and infinity are refused here
    /// because a NaN time would slip past the caller's "at &lt; 0" test.
    /// </summary>
    private static double Number(string s, string what)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
        throw new FormatException($"'{s}' is not a number ({what})");
    }
}
