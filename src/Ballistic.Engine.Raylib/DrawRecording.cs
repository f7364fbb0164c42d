using System.Text;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// The draw calls of one frame in order, with their texts as NUL-terminated UTF-8. Buffers grow and are reused, so
/// recording a frame allocates nothing once they are big enough.
/// </summary>
internal sealed class DrawRecording
{
    private DrawCommand[] _items = new DrawCommand[512];
    private byte[] _text = new byte[4096];
    private int _textLength;

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index] => ref _items[index];

    public void Clear()
    {
        Count = 0;
        _textLength = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Stores <paramref name="text"/> for the next command: sets its text start and length.</summary>
    public void AddText(ref DrawCommand command, ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_text.Length - _textLength < max) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textLength + max));
        int n = Encoding.UTF8.GetBytes(text, _text.AsSpan(_textLength));
        _text[_textLength + n] = 0;
        command.TextStart = _textLength;
        command.TextLength = n;
        _textLength += n + 1;
    }

    /// <summary>The command's text with its terminating NUL.</summary>
    public ReadOnlySpan<byte> Text(in DrawCommand command) => _text.AsSpan(command.TextStart, command.TextLength + 1);

    /// <summary>Whether command <paramref name="index"/> is the same call (and text) as <paramref name="other"/>'s command <paramref name="otherIndex"/>.</summary>
    public bool SameAt(int index, DrawRecording other, int otherIndex)
    {
        ref readonly var a = ref _items[index];
        ref readonly var b = ref other._items[otherIndex];
        return a.SameCall(b) && (a.Kind != DrawKind.Text || Text(a).SequenceEqual(other.Text(b)));
    }

    /// <summary>Makes this hold the commands of <paramref name="source"/> marked in <paramref name="mask"/>, in order.</summary>
    public void CopyWhere(DrawRecording source, bool[] mask)
    {
        Clear();
        for (int i = 0; i < source.Count; i++)
            if (mask[i]) Append(source, i);
    }

    private void Append(DrawRecording source, int index)
    {
        var c = source._items[index];
        if (c.Kind == DrawKind.Text)
        {
            var bytes = source.Text(c);
            if (_text.Length - _textLength < bytes.Length) Array.Resize(ref _text, Math.Max(_text.Length * 2, _textLength + bytes.Length));
            bytes.CopyTo(_text.AsSpan(_textLength));
            c.TextStart = _textLength;
            _textLength += bytes.Length;
        }
        Add(c);
    }
}
