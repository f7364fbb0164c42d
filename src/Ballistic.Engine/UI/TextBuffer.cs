namespace Ballistic.Engine;

/// <summary>
/// The characters of a label, with their string made only when someone asks for it: a label that changes every
/// frame (a balance, a ball's value) is set from a stack buffer without a string each time.
/// </summary>
public sealed class TextBuffer
{
    private const int GrowthCap = 4096;

    private char[] _chars = [];
    private int _length;
    private string? _string = "";

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, _length);

    public int Length => _length;

    /// <summary>Takes these characters; false (and nothing changes) when they are the ones held.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return false;
        Store(value);
        _string = null;
        return true;
    }

    /// <summary>Takes the string's characters and keeps the string itself as the text's string form.</summary>
    public bool Set(string value)
    {
        if (ReferenceEquals(value, _string) || value.AsSpan().SequenceEqual(Chars)) return false;
        Store(value);
        _string = value;
        return true;
    }

    private void Store(ReadOnlySpan<char> value)
    {
        if (_chars.Length < value.Length) _chars = new char[Math.Max(value.Length, Math.Min(_chars.Length * 2, GrowthCap))];
        value.CopyTo(_chars);
        _length = value.Length;
    }

    /// <summary>The characters as a string, made once per change.</summary>
    public override string ToString() => _string ??= new string(_chars, 0, _length);
}
