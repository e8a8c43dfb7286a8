/*
 * Drives the log through Info and Warning and compares what a StringWriter or a MemoryLogSink
 * collected. Outputs that fail are small fakes whose writes throw IOException, attached ahead of a
 * working sink that records how the log reacts. One test leaves the log aside and finds the same
 * escaping in the error text of LevelReader.Parse.
 */
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Log lines that quote outside text, and log outputs that fail.</summary>
public class LogTests
{
    private sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The base TextWriter passes its other text overloads on to this one, so overriding it
        /// alone makes any text written here fail.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m")]
    [InlineData("two\nlines\r", "two\\u000Alines\\u000D")]
    [InlineData("tab\tand bell\a and \u009b", "tab\\u0009and bell\\u0007 and \\u009B")]
    [InlineData("\ufeff5,5 and zero\u200bwidth\u2028", "\\uFEFF5,5 and zero\\u200Bwidth\\u2028")]
    [InlineData("plain text, même accentuée", "plain text, même accentuée")]
    public void ControlCharactersOfQuotedTextAreEscapedInTheLine(string quoted, string written)
    {
        var log = new Log();
        var output = new StringWriter();
        log.AddSink(new TextLogSink(output));

        log.Warning($"The store {quoted} was damaged.");

        Assert.Equal($"warning: The store {written} was damaged.\n", output.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelFieldIsQuotedEscapedAndCutShort()
    {
        // The quote is cut at 40 characters counted before escaping: ESC, the three of "[2J" and
        // 36 of the 100 nines. The bad value stands second on its line, hence field 2.
        var level = LevelReader.Parse("2,2\n0,\u001b[2J" + new string('9', 100) + ",0,1,1");

        Assert.Equal("square 1, field 2 (\"\\u001B[2J" + new string('9', 36) + "...\") is not an integer", level.Error);
    }

    [Fact]
    public void AnOutputThatFailsIsLeftOutAndTheOthersSaySo()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(new TextLogSink(new FullDisk()));
        log.AddSink(lines);

        log.Info("first");
        log.Info("second");

        // The failing sink is added first, yet "first" still reaches the other one, ahead of the
        // notice. "second" brings no further notice, as the failed sink is out by then.
        Assert.Equal(["first", "A log output cannot be written (No space left on device); the log goes on without it.", "second"], lines.Messages);
    }

    /// <summary>A file that takes no writes, as a disk that is full or a path that names something else;
    /// buffered, as a file stream is, so what the failed write left behind is tried again on closing.</summary>
    private sealed class RefusingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("Input/output error");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("Input/output error");
    }

    [Fact]
    public void ALogFileThatTakesNoWritesIsLeftOutAndClosesWithoutThrowing()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        var file = new LogFile(new BufferedStream(new RefusingStream()));
        log.AddSink(file.Sink);
        log.AddSink(lines);

        log.Info("first");
        // Closing flushes the bytes still buffered and so meets the IOException again; it must
        // neither escape from here nor log a second notice.
        file.Dispose();

        Assert.Equal(["first", "A log output cannot be written (Input/output error); the log goes on without it."], lines.Messages);
    }
}
