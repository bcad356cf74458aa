/*
 * Checks InputScript.Parse on text alone, without starting the game: which command a line becomes,
 * how a bad line is reported and in what order the lines come out.
 */
using Croc.Platform.Input;

namespace Croc.Desktop.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// The cases fix the less obvious readings: 97 is a key code but a lone 1 is the digit key, an
    /// axis name or a path may contain spaces, and case does not matter. For touch, X is the 100
    /// after the finger number 2.
    /// </summary>
    [Theory]
    [InlineData("at 1.5 key down W", "KeyDown", "", KeyCode.W, 0f)]
    [InlineData("at 0 key tap 97", "KeyTap", "", KeyCode.A, 0f)]
    [InlineData("at 0 key up escape", "KeyUp", "", KeyCode.Escape, 0f)]
    [InlineData("at 0 key down 1", "KeyDown", "", KeyCode.Alpha1, 0f)]
    [InlineData("at 2 axis Vertical 1", "Axis", "Vertical", KeyCode.None, 1f)]
    [InlineData("at 2 axis Mouse X -0.5", "Axis", "Mouse X", KeyCode.None, -0.5f)]
    [InlineData("at 3 click MainMenu/MainPanel/Play", "Click", "MainMenu/MainPanel/Play", KeyCode.None, 0f)]
    [InlineData("at 4 tap Lion_Pooled", "Tap", "Lion_Pooled", KeyCode.None, 0f)]
    [InlineData("at 4 touch down 2 100 200", "TouchDown", "", KeyCode.None, 100f)]
    [InlineData("at 5 screenshot out/a b.png", "Screenshot", "out/a b.png", KeyCode.None, 0f)]
    [InlineData("at 5 report out/a.json", "Report", "out/a.json", KeyCode.None, 0f)]
    [InlineData("AT 9 QUIT", "Quit", "", KeyCode.None, 0f)]
    public void Line_IsReadIntoItsCommand(string line, string op, string text, KeyCode key, float x)
    {
        ScriptLine l = Assert.Single(InputScript.Parse(line).Lines);
        Assert.Equal((Enum.Parse<ScriptOp>(op), text, key, x), (l.Op, l.Text, l.Key, l.X));
    }

    [Theory]
    [InlineData("at 1 jump", 1)]
    [InlineData("# fine\nat 1 key down W\nwhen 2 quit", 3)]
    [InlineData("at -1 quit", 1)]
    [InlineData("at 1 key down NotAKey", 1)]
    [InlineData("at 1 key press W", 1)]
    [InlineData("at 1 axis Vertical fast", 1)]
    [InlineData("\n\nat 1 mouse down 7", 3)]
    [InlineData("at 1 touch down 1 5", 1)]
    [InlineData("at 1 quit now", 1)]
    [InlineData("at NaN quit", 1)]
    public void UnreadableLine_IsReportedWithItsNumber(string text, int line)
    {
        // Parsing must fail as a whole: one bad line throws, even when a good one stands before
        // it.
        ScriptException e = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"s.txt:{line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_RunInTimeOrderAndKeepFileOrderForEqualTimes()
    {
        InputScript s = InputScript.Parse("at 2 quit\nat 1 key down W\nat 1 key up W\n# comment\n\nat 0.5 axis Vertical 1");
        Assert.Equal(new[] { 6, 2, 3, 1 }, s.Lines.Select(l => l.Number));
    }
}
