/*
 * Writes one Edge record filled with extreme values through BinaryRecords, reads it back and
 * compares it member by member. The nested enums, struct and classes supply the member kinds:
 * primitives, enums of several widths, strings, lists, arrays and shared references. The defaults
 * in Edge differ from the values written, so a member that was dropped on the way shows up as its
 * default.
 */
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

/// <summary>Edge values of every member kind survive a write and a read through the MS-NRBF decoder.</summary>
public class BinaryRecordValueTests
{
    /// <summary>
    /// Underlying types other than int: 255 would turn into -1 if read as a signed byte, and the
    /// Wide values do not fit in 32 bits.
    /// </summary>
    public enum Small : byte { None, Max = 255 }
    public enum Wide : long { Low = long.MinValue, High = long.MaxValue }
    public enum Signed : short { Minus = -3, Plus = 3 }

    public struct Point
    {
        public double x;
        public string label;
    }

    public class Leaf
    {
        public int n;
    }

    public class Edge
    {
        public double nan = 0, big, negZero, tiny;
        public float fnan, finf;
        public int negative;
        public long min;
        public ulong umax;
        public sbyte sb;
        public short sh;
        public ushort ush;
        public uint ui;
        public byte by;
        public char ch;
        public decimal money;
        public bool yes;
        public string text = "";
        public string? nothing = "default";
        public string empty = "x";
        public Small small;
        public Wide wide;
        public Signed signed;
        public List<int>? nullList = new() { 1 };
        public List<int> emptyList = new() { 1 };
        public List<Leaf?> leaves = new();
        public List<string?> strings = new();
        public List<Small> smalls = new();
        public List<Wide> wides = new();
        public List<double> doubles = new();
        public Point[] points = [];
        public Leaf?[] leafArray = [];
        public long[] longs = [];
        /// <summary>
        /// Both point to the leaf that is also in leaves and leafArray, to see whether identity
        /// survives and not just equal content.
        /// </summary>
        public Leaf? same;
        public Leaf? again;
    }

    [Fact]
    public void Edge_values_round_trip()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var leaf = new Leaf { n = -7 };
        var e = new Edge
        {
            nan = double.NaN, big = 1e300, negZero = -0.0, tiny = double.Epsilon, fnan = float.NaN, finf = float.NegativeInfinity,
            negative = -123456, min = long.MinValue, umax = ulong.MaxValue, sb = -128, sh = short.MinValue, ush = ushort.MaxValue,
            ui = uint.MaxValue, by = 255, ch = 'ß', money = -12345.6789m, yes = true,
            text = "héllo wörld — 数字 🎯", nothing = null, empty = "",
            small = Small.Max, wide = Wide.Low, signed = Signed.Minus,
            nullList = null, emptyList = new(), leaves = [leaf, null, new Leaf { n = 2 }], strings = ["a", null, "", "a", "ü"],
            smalls = [Small.Max, Small.None], wides = [Wide.High, Wide.Low], doubles = [double.NaN, double.PositiveInfinity, -1e-300],
            points = [new Point { x = 1.5, label = "p" }, new Point { x = -2 }], leafArray = [null, leaf], longs = [long.MaxValue, -1],
            same = leaf, again = leaf,
        };
        var path = data.File("edge");
        Assert.True(BinaryRecords.Write(path, e));
        var r = BinaryRecords.Read<Edge>(path);
        Assert.Empty(log.Warnings);
        Assert.NotNull(r);

        Assert.True(double.IsNaN(r!.nan));
        Assert.Equal(1e300, r.big);
        // -0.0 == 0 is true, so the sign needs its own check.
        Assert.True(double.IsNegative(r.negZero) && r.negZero == 0);
        Assert.Equal(double.Epsilon, r.tiny);
        Assert.True(float.IsNaN(r.fnan));
        Assert.Equal(float.NegativeInfinity, r.finf);
        // The casts keep the tuple types equal: without (sbyte) and (byte) those literals would be
        // ints.
        Assert.Equal((-123456, long.MinValue, ulong.MaxValue, (sbyte)-128, short.MinValue, ushort.MaxValue, uint.MaxValue, (byte)255),
            (r.negative, r.min, r.umax, r.sb, r.sh, r.ush, r.ui, r.by));
        Assert.Equal('ß', r.ch);
        Assert.Equal(-12345.6789m, r.money);
        Assert.True(r.yes);
        Assert.Equal("héllo wörld — 数字 🎯", r.text);
        Assert.Equal("default", r.nothing); // a null member keeps the new record's default
        Assert.Equal("", r.empty);
        Assert.Equal((Small.Max, Wide.Low, Signed.Minus), (r.small, r.wide, r.signed));
        // Null was written, so the list from the field initializer, [1], remains; emptyList was
        // written empty and replaces its own [1].
        Assert.Equal([1], r.nullList!);
        Assert.Empty(r.emptyList);
        // -1 stands for a null element: leaf (-7), null and 2 become -7, -1, 2.
        Assert.Equal([-7, -1, 2], r.leaves.Select(l => l?.n ?? -1));
        Assert.Equal(["a", null, "", "a", "ü"], r.strings);
        Assert.Equal([Small.Max, Small.None], r.smalls);
        Assert.Equal([Wide.High, Wide.Low], r.wides);
        Assert.True(double.IsNaN(r.doubles[0]));
        Assert.Equal([double.PositiveInfinity, -1e-300], r.doubles.Skip(1));
        // The second point never set its label, and a struct has no initializer to fall back on,
        // so it reads as null.
        Assert.Equal([(1.5, "p"), (-2, null)], r.points.Select(p => (p.x, (string?)p.label)));
        Assert.Null(r.leafArray[0]);
        Assert.Equal(-7, r.leafArray[1]!.n);
        Assert.Equal([long.MaxValue, -1], r.longs);
        // Three references to one leaf must decode to one object; separate copies with n = -7
        // would fail here.
        Assert.Same(r.same, r.again);
        Assert.Same(r.same, r.leaves[0]);
    }
}
