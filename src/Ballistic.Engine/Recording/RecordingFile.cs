/*
 * Turns a Recording into bytes and back, and checks what comes back. Write builds the clear header
 * and the compressed body in memory, then hands them to AtomicFile in one go. TryRead checks the
 * header first, decompresses the body only when format and version match, and turns the failures
 * it expects into one line of text. WriteBody and ReadBody must stay mirror images, field by
 * field, since nothing in the data labels its fields; a change to one needs the same change to the
 * other and a new Format.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Ballistic.Engine;

/// <summary>
/// The recording file: "BALLREC\n", a format number and the game's version in the clear (so another version is
/// refused before anything else is read), then the rest Brotli-compressed. The reader trusts nothing: every
/// count and length is bounded, every string must be valid UTF-8, paths must stay inside the data folder,
/// numbers must be finite and in range, and the file must end where its contents say. No type is named in it.
/// </summary>
public static class RecordingFile
{
    public const ushort Format = 1;
    /// <summary>
    /// Bounds happenings and ad deliveries as well as frames when reading.
    /// </summary>
    public const int MaxFrames = 32_000_000;
    public const int MaxStringBytes = 64 * 1024;
    public const int MaxRemoteConfigBytes = (int)LocalRemoteConfigService.MaxFileBytes;
    /// <summary>
    /// Bounds one file of the data folder, not the recording itself; MaxDataFolderBytes bounds
    /// their sum.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;
    public const long MaxDataFolderBytes = 512L * 1024 * 1024;
    public const int MaxFiles = 10_000;
    public const int MaxListEntries = 10_000;
    /// <summary>
    /// Seven days, 604,800 seconds. InputRecorder cuts longer frames to this value, so a frame it
    /// recorded passes the reader's range check.
    /// </summary>
    public const float MaxFrameSeconds = 7 * 24 * 3600f;
    public const int MaxScreenSide = 16384;

    private static readonly byte[] s_magic = "BALLREC\n"u8.ToArray();
    private const uint EndMark = 0x21444E45; // "END!"
    /// <summary>
    /// Writes no byte order mark and throws on invalid text instead of putting in replacement
    /// characters, so a string either survives the round trip exactly or fails.
    /// </summary>
    private static readonly UTF8Encoding s_strict = new(false, true);

    /// <summary>
    /// Bits of a frame's flag byte. Held and SecondaryPressed are themselves the value; the other
    /// four say that a field follows. Together they make 63, the highest flag byte the reader
    /// accepts.
    /// </summary>
    private const byte Held = 1, HasWheel = 2, HasKeys = 4, NewSize = 8, NewClock = 16, SecondaryPressed = 32;

    public static bool Write(string path, Recording r)
    {
        using var buffer = new MemoryStream();
        // Disposing this writer flushes the header into the buffer before the compressed bytes are
        // appended; leaveOpen keeps the buffer usable for them.
        using (var head = new BinaryWriter(buffer, s_strict, leaveOpen: true))
        {
            head.Write(s_magic);
            head.Write(Format);
            head.Write(r.Version);
        }
        // Both must be disposed before the buffer's length is taken below, because closing the
        // Brotli stream is what writes its last block.
        using (var brotli = new BrotliStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, s_strict))
            WriteBody(w, r);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // GetBuffer returns the whole backing array, which may be longer than what was written,
        // hence the cut to Length. The path is first touched here, so a failure while encoding
        // leaves an existing file as it was.
        return AtomicFile.WriteAllBytes(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    private static void WriteBody(BinaryWriter w, Recording r)
    {
        w.Write(r.Seed);
        w.Write(r.StartUnixSeconds);
        w.Write(r.StartScene);
        w.Write(r.Options.Count);
        foreach (var (k, v) in r.Options) { w.Write(k); w.Write(v); }
        w.Write(r.CommandLine.Count);
        foreach (var a in r.CommandLine) w.Write(a);
        w.Write(r.RemoteConfig is not null);
        if (r.RemoteConfig is not null) w.Write(r.RemoteConfig);
        w.Write(r.DataFolder.Count);
        // The length goes first because writing a byte array adds none of its own.
        foreach (var f in r.DataFolder) { w.Write(f.Path); w.Write(f.Bytes.Length); w.Write(f.Bytes); }
        w.Write(r.Happenings.Count);
        foreach (var h in r.Happenings) w.Write((byte)h);
        w.Write(r.Deliveries.Count);
        foreach (var d in r.Deliveries) w.Write(d);
        w.Write(r.Frames.Count);
        // The size and clock last written, against which each frame is compared. No real width is
        // -1, so the first frame carries its size; the clock starts from the header's value, so a
        // first frame in the same second leaves it out.
        int width = -1, height = -1;
        long clock = r.StartUnixSeconds;
        foreach (var f in r.Frames)
        {
            byte flags = 0;
            if (f.held) flags |= Held;
            if (f.wheel != 0) flags |= HasWheel;
            if (f.secondaryPressed) flags |= SecondaryPressed;
            if (f.keysPressed != 0) flags |= HasKeys;
            if (f.width != width || f.height != height) flags |= NewSize;
            // With a start of 100 and frames at 100, 100 and 101, just the third sets this bit and
            // stores a clock.
            if (f.unixSeconds != clock) flags |= NewClock;
            w.Write(f.delta);
            w.Write(f.pointer.X);
            w.Write(f.pointer.Y);
            w.Write(flags);
            if ((flags & HasWheel) != 0) w.Write(f.wheel);
            if ((flags & HasKeys) != 0) w.Write(f.keysPressed);
            if ((flags & NewSize) != 0) { w.Write(f.width); w.Write(f.height); width = f.width; height = f.height; }
            if ((flags & NewClock) != 0) { w.Write(f.unixSeconds); clock = f.unixSeconds; }
            // The start indexes are not stored: the reader rebuilds them by adding up the counts.
            // This works because the frames' ranges follow one another from 0 without gaps.
            w.Write7BitEncodedInt(f.happeningsCount);
            w.Write7BitEncodedInt(f.deliveriesCount);
        }
        w.Write(r.SceneChecksum);
        w.Write(r.SaveFiles.Count);
        foreach (var s in r.SaveFiles) { w.Write(s.Path); w.Write(s.Length); w.Write(s.Hash); }
        w.Write(EndMark);
    }

    /// <summary>
    /// Reads a recording made by <paramref name="expectedVersion"/>. Returns null with one line saying why when
    /// the file cannot be read, is damaged, or comes from another version (<paramref name="otherVersion"/> is
    /// then set).
    /// </summary>
    public static Recording? TryRead(string path, string expectedVersion, out string problem, out bool otherVersion)
    {
        otherVersion = false;
        problem = "";
        try
        {
            // Only a regular file is opened: a pipe or a device in its place would never end.
            if (FileStat.KindOf(path) == FileEntryKind.Missing) throw new FileNotFoundException();
            using var handle = FileStat.OpenRegularForRead(path, out var notRegular)
                ?? throw new RecordingDamagedException(notRegular ?? "it cannot be opened");
            using var file = new FileStream(handle, FileAccess.Read);
            using var head = new BinaryReader(file, s_strict, leaveOpen: true);
            var magic = head.ReadBytes(s_magic.Length);
            // ReadBytes returns a shorter array at the end of the file, so a file of three bytes
            // fails this comparison rather than ending in an exception.
            if (!magic.AsSpan().SequenceEqual(s_magic)) throw new RecordingDamagedException("it is not a recording of this game");
            ushort format = head.ReadUInt16();
            var version = ReadString(head, 64);
            // Decided before the body is touched, since another format's body could not be
            // understood. otherVersion lets the caller tell this case from damage.
            if (format != Format || version != expectedVersion)
            {
                otherVersion = true;
                problem = $"it was recorded by version {Printable(version)} (format {format}); this is version {expectedVersion}, which replays only its own recordings";
                return null;
            }
            var r = new Recording { Version = version };
            using var brotli = new BrotliStream(file, CompressionMode.Decompress);
            using var body = new BinaryReader(brotli, s_strict);
            ReadBody(body, r);
            // Reading one byte past the end mark must give 0; anything else means the decompressed
            // body is longer than its contents say.
            if (brotli.Read(new byte[1], 0, 1) != 0) throw new RecordingDamagedException("there is more after its end");
            return r;
        }
        catch (Exception e) when (e is RecordingDamagedException or IOException or InvalidDataException or FormatException or DecoderFallbackException
                                      or OverflowException or ArgumentException or UnauthorizedAccessException or NotSupportedException
                                      or InvalidOperationException)
        {
            problem = e switch
            {
                RecordingDamagedException => e.Message,
                FileNotFoundException or DirectoryNotFoundException => "there is no such file",
                EndOfStreamException => "it ends too early",
                UnauthorizedAccessException => "it cannot be opened",
                _ => "it is damaged",
            };
            return null;
        }
    }

    private static void ReadBody(BinaryReader b, Recording r)
    {
        r.Seed = b.ReadInt32();
        r.StartUnixSeconds = b.ReadInt64();
        r.StartScene = ReadString(b, 256);
        int options = Count(b, MaxListEntries, "options");
        for (int i = 0; i < options; i++) r.Options.Add(new(ReadString(b, MaxStringBytes), ReadString(b, MaxStringBytes)));
        int args = Count(b, MaxListEntries, "command line");
        for (int i = 0; i < args; i++) r.CommandLine.Add(ReadString(b, MaxStringBytes));
        if (ReadBool(b)) r.RemoteConfig = ReadString(b, MaxRemoteConfigBytes);

        int files = Count(b, MaxFiles, "data folder");
        long total = 0;
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < files; i++)
        {
            var p = ReadString(b, 1024);
            if (!IsSafeRelativePath(p)) throw new RecordingDamagedException("a file of its data folder has a path outside the folder");
            if (!names.Add(p)) throw new RecordingDamagedException("a file of its data folder is there twice");
            int length = Count(b, MaxFileBytes, "data folder file");
            total += length;
            // Checked before the bytes are read, so the file that would pass the limit is never
            // loaded.
            if (total > MaxDataFolderBytes) throw new RecordingDamagedException("its data folder is too large");
            var bytes = b.ReadBytes(length);
            if (bytes.Length != length) throw new EndOfStreamException();
            r.DataFolder.Add(new RecordedFile(p, bytes));
        }

        int happenings = Count(b, MaxFrames, "happenings");
        for (int i = 0; i < happenings; i++)
        {
            byte h = b.ReadByte();
            // Quitting is a defined value but is never stored, so it has to be refused separately.
            if (!Enum.IsDefined((RecordedHappening)h) || (RecordedHappening)h == RecordedHappening.Quitting) throw new RecordingDamagedException("it holds an unknown event");
            r.Happenings.Add((RecordedHappening)h);
        }
        int deliveries = Count(b, MaxFrames, "ad deliveries");
        for (int i = 0; i < deliveries; i++) r.Deliveries.Add(b.ReadUInt16());

        int frames = Count(b, MaxFrames, "frames");
        // The count is only a claim until the frames have been read. At most 1,048,576 places are
        // reserved up front, and the list grows from there if more frames really arrive.
        r.Frames.Capacity = Math.Min(frames, 1 << 20);
        // Starts as in WriteBody. A first frame without NewSize keeps -1 and fails the range check
        // below.
        int width = -1, height = -1, hAt = 0, dAt = 0;
        long clock = r.StartUnixSeconds;
        for (int i = 0; i < frames; i++)
        {
            var f = new RecordedFrame
            {
                delta = b.ReadSingle(),
                pointer = new(b.ReadSingle(), b.ReadSingle()),
            };
            byte flags = b.ReadByte();
            // Either of the two unused high bits makes the value 64 or more.
            if (flags > (Held | HasWheel | HasKeys | NewSize | NewClock | SecondaryPressed)) throw new RecordingDamagedException("a frame of it is damaged");
            f.held = (flags & Held) != 0;
            f.secondaryPressed = (flags & SecondaryPressed) != 0;
            if ((flags & HasWheel) != 0) f.wheel = b.ReadSingle();
            if ((flags & HasKeys) != 0) f.keysPressed = b.ReadUInt64();
            if ((flags & NewSize) != 0) { width = b.ReadInt32(); height = b.ReadInt32(); }
            if ((flags & NewClock) != 0) clock = b.ReadInt64();
            f.width = width;
            f.height = height;
            f.unixSeconds = clock;
            f.happeningsStart = hAt;
            f.happeningsCount = b.Read7BitEncodedInt();
            f.deliveriesStart = dAt;
            f.deliveriesCount = b.Read7BitEncodedInt();
            // The negated form also refuses a NaN delta, for which both comparisons are false.
            // Counts are compared with what is left, avoiding a sum that could overflow: with 5
            // happenings and 3 already taken, a count of 3 exceeds the remaining 2.
            if (!(f.delta >= 0 && f.delta <= MaxFrameSeconds) || !float.IsFinite(f.pointer.X) || !float.IsFinite(f.pointer.Y) ||
                !float.IsFinite(f.wheel) || width < 1 || height < 1 || width > MaxScreenSide || height > MaxScreenSide ||
                f.happeningsCount < 0 || f.deliveriesCount < 0 ||
                f.happeningsCount > happenings - hAt || f.deliveriesCount > deliveries - dAt)
                throw new RecordingDamagedException("frame " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of it is damaged");
            hAt += f.happeningsCount;
            dAt += f.deliveriesCount;
            r.Frames.Add(f);
        }
        // Each delivery must belong to a frame. Happenings may be left over, because those after
        // the last frame are replayed before the quit.
        if (dAt != deliveries) throw new RecordingDamagedException("its frames do not add up");

        r.SceneChecksum = b.ReadUInt64();
        int saves = Count(b, MaxFiles, "save files");
        for (int i = 0; i < saves; i++)
        {
            var p = ReadString(b, 1024);
            if (!IsSafeRelativePath(p)) throw new RecordingDamagedException("a save file of it has a path outside the data folder");
            long length = b.ReadInt64();
            if (length < 0) throw new RecordingDamagedException("a save file of it has a negative length");
            r.SaveFiles.Add(new RecordedOutcome(p, length, b.ReadUInt64()));
        }
        if (b.ReadUInt32() != EndMark) throw new RecordingDamagedException("it does not end where it should");
    }

    /// <summary>A relative path of plain names ('/' between them): no root, no "." or "..", no empty part, no odd character.</summary>
    public static bool IsSafeRelativePath(string p)
    {
        if (p.Length == 0 || p.Length > 1024) return false;
        // Splitting exposes the bad shapes as empty parts: "/a", "a/" and "a//b" each yield one,
        // while "a/b.txt" passes. A drive such as "C:" fails on its colon.
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part is "." or "..") return false;
            foreach (char c in part)
                if (c < ' ' || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '\u007f') return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a count or length and refuses it before the caller loops or allocates by it; max
    /// itself is allowed.
    /// </summary>
    private static int Count(BinaryReader b, int max, string what)
    {
        int n = b.ReadInt32();
        if (n < 0 || n > max) throw new RecordingDamagedException("the count of its " + what + " is out of range");
        return n;
    }

    private static bool ReadBool(BinaryReader b) => b.ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new RecordingDamagedException("it is damaged"),
    };

    /// <summary>
    /// Reads what BinaryWriter.Write(string) wrote: a 7-bit encoded length in bytes, not
    /// characters, then the UTF-8 text. Done by hand so the length is checked before any text is
    /// read.
    /// </summary>
    private static string ReadString(BinaryReader b, int maxBytes)
    {
        int length = b.Read7BitEncodedInt();
        if (length < 0 || length > maxBytes) throw new RecordingDamagedException("a text in it is too long");
        var bytes = b.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        return s_strict.GetString(bytes);
    }

    /// <summary>
    /// The version text comes from the file and goes into a one-line message, so control characters
    /// such as line breaks become '?' and anything beyond 40 characters is cut.
    /// </summary>
    private static string Printable(string s)
    {
        var sb = new StringBuilder();
        foreach (char c in s) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.Length > 40 ? sb.ToString(0, 40) + "..." : sb.ToString();
    }
}
