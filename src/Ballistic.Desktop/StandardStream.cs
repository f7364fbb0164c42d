using System.Text;

namespace Ballistic.Desktop;

/// <summary>
/// Standard output or standard error as <see cref="Console"/> has them, fetched the first time something is written:
/// the console's writers cost a start about ten milliseconds of the runtime's own set-up, which a window that prints
/// nothing before its first frame need not wait for.
/// </summary>
internal sealed class StandardStream(bool error) : TextWriter
{
    /// <summary>Console.Error or Console.Out.</summary>
    public TextWriter Target => error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;

    public override IFormatProvider FormatProvider => Target.FormatProvider;

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => Target.Write(buffer);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void WriteLine(ReadOnlySpan<char> buffer) => Target.WriteLine(buffer);

    public override void Flush() => Target.Flush();
}
