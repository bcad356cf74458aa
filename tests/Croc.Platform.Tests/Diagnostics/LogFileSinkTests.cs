/*
 * Checks that logging survives a disk that refuses data, and that outside text is cleaned before
 * it reaches a log line. A Log passes its messages to a LogFileSink through Listener, and the sink
 * writes to whatever TextWriter it was given, so the tests swap in a failing stream or a
 * StringWriter. LogText.Clean is tested by itself, as a plain function from raw text to logged
 * text.
 */
namespace Croc.Platform.Tests.Diagnostics;

public sealed class LogFileSinkTests
{
    /// <summary>A disk that is full: every write and flush fails.</summary>
    private sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        /// <summary>
        /// Set before Write throws, so a Flush with nothing written passes and one after a failed
        /// write fails.
        /// </summary>
        private bool _pending;

        public override void Flush()
        {
            if (_pending) throw new IOException("No space left on device");
        }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            _pending = true;
            throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData(true)]   // every line flushed: the first write fails
    [InlineData(false)]  // buffered: only the flush at the end fails
    public void AFullDisk_NeverThrowsOutOfTheLog(bool autoFlush)
    {
        var sink = new LogFileSink(new StreamWriter(new FullDisk()) { AutoFlush = autoFlush }, console: false);
        var log = new Log { Listener = sink.Write };
        log.Info("starts");
        log.Error("something\n   at a stack trace");
        sink.Detail("more");
        sink.Dispose();
        // The first Dispose has already met the full disk; a repeat must stay quiet too.
        sink.Dispose();
        Assert.False(sink.Writing);
        // The log does the counting, so the one Error call counts once although the sink could not
        // store it.
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void TheFile_KeepsTheWholeMessage()
    {
        var text = new StringWriter();
        var sink = new LogFileSink(text, console: false);
        sink.Write(LogLevel.Error, "one\n   at two");
        sink.Detail("three");
        // Carriage returns are dropped so that the comparison holds whichever newline style the
        // platform uses.
        Assert.Contains("error: one\n   at two", text.ToString().Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains("detail: three", text.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://a.test/x\nerror: forged", "http://a.test/x\\nerror: forged")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("nul\0bell\u0007", "nul\\u0000bell\\u0007")]
    [InlineData("pair \ud83d\ude00 kept", "pair \ud83d\ude00 kept")]
    [InlineData("line\u2028sep", "line\\u2028sep")]
    [InlineData(null, "(none)")]
    public void LogText_Clean_KeepsOutsideTextOnOneLine(string? raw, string logged) => Assert.Equal(logged, LogText.Clean(raw));

    [Fact]
    public void LogText_Clean_EscapesLoneSurrogates()
    {
        // Built with casts because attribute strings are stored as UTF-8, which cannot carry half
        // a surrogate pair.
        string lone = "lone " + (char)0xD800 + " surrogate";
        Assert.Equal("lone \\ud800 surrogate", LogText.Clean(lone));
        Assert.Equal("end \\udc00", LogText.Clean("end " + (char)0xDC00));
    }

    /// <summary>
    /// The limit counts kept characters without the dots: 50 in with a limit of 10 gives 10 plus
    /// "...", 13 in all.
    /// </summary>
    [Fact]
    public void LogText_Clean_CutsLongText() => Assert.Equal(new string('x', 10) + "...", LogText.Clean(new string('x', 50), 10));
}
