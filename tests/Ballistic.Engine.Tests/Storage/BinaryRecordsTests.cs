/*
 * Tests BinaryRecords, which stores a record's fields in the MS-NRBF format and reads them back
 * into a typed object. Sample builds a Save with each of its members set, and AssertSame compares
 * it after a round trip; other tests decode the bytes with NrbfDecoder to check the layout without
 * relying on the reader. The failure tests feed wrong types and cut, random or corrupted data; a
 * read that fails must return null with one warning and not throw. One test also bounds what a
 * repeated save allocates.
 */
using System.Formats.Nrbf;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Storage;

public class BinaryRecordsTests
{
    public enum Mood { Calm, Angry = 5 }

    public struct Spot
    {
        public float x;
        public float y;
    }

    public class Part
    {
        public int level;
        public string id = "";
    }

    public class BaseSave
    {
        /// <summary>
        /// Private and declared in the base class, so the payload names it BaseSave+_version, while
        /// _hidden in Save keeps its plain name. Renaming the class or the field would change the
        /// stored name.
        /// </summary>
        private int _version = 1;

        public int Version
        {
            get => _version;
            set => _version = value;
        }
    }

    public class Save : BaseSave
    {
        public double coins;
        public int count;
        public string name = "";
        public string alias = "";
        public List<int> levels = new();
        public Part part = new();
        public List<Part> parts = new();
        public Part[] partArray = [];
        public string[] tags = [];
        public List<string> names = new();
        public Mood mood;
        public List<Mood> moods = new();
        public Spot spot;
        public float ratio;
        public long stamp;
        public bool flag;
        private int _hidden;
        /// <summary>
        /// Sample sets 99, but the field is left out of the payload, so a read gives the
        /// initializer's 3.
        /// </summary>
        [NonSerialized] public int notStored = 3;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    public class Other
    {
        public int count;
    }

    public class Pile
    {
        public string name = "";
        public List<Part> parts = new();
        public List<int> levels = new();
        public float[] weights = [];
    }

    private static Save Sample()
    {
        var s = new Save
        {
            coins = 1234567.891, count = 42, name = "player ü", levels = [0, 1, 2, 7],
            part = new Part { level = 3, id = "gun" }, parts = [new Part { level = 1, id = "a" }, new Part { level = 2 }],
            partArray = [new Part { level = 9, id = "x" }], tags = ["t1", "t2"], names = ["n", "player ü"],
            mood = Mood.Angry, moods = [Mood.Angry, Mood.Calm], spot = new Spot { x = 1.5f, y = -2 }, ratio = 0.1f,
            stamp = 1_767_225_600_000, flag = true, Hidden = 17, notStored = 99, Version = 4,
        };
        // Now both fields hold the same string instance, a case where one text is reachable from
        // two members.
        s.alias = s.name;
        return s;
    }

    private static void AssertSame(Save expected, Save actual)
    {
        Assert.Equal(expected.coins, actual.coins);
        Assert.Equal(expected.count, actual.count);
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.alias, actual.alias);
        Assert.Equal(expected.levels, actual.levels);
        // Part has no Equals of its own, so its fields are compared as tuples; Spot is a struct
        // and compares by value.
        Assert.Equal((expected.part.level, expected.part.id), (actual.part.level, actual.part.id));
        Assert.Equal(expected.parts.Select(p => (p.level, p.id)), actual.parts.Select(p => (p.level, p.id)));
        Assert.Equal(expected.partArray.Select(p => (p.level, p.id)), actual.partArray.Select(p => (p.level, p.id)));
        Assert.Equal(expected.tags, actual.tags);
        Assert.Equal(expected.names, actual.names);
        Assert.Equal(expected.mood, actual.mood);
        Assert.Equal(expected.moods, actual.moods);
        Assert.Equal(expected.spot, actual.spot);
        Assert.Equal(expected.ratio, actual.ratio);
        Assert.Equal(expected.stamp, actual.stamp);
        Assert.Equal(expected.flag, actual.flag);
        Assert.Equal(expected.Hidden, actual.Hidden);
        Assert.Equal(expected.Version, actual.Version);
    }

    [Fact]
    public void A_record_round_trips_through_a_file_with_every_field()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        var path = data.File("record");
        var original = Sample();

        Assert.True(BinaryRecords.Write(path, original));
        var back = BinaryRecords.Read<Save>(path);

        Assert.NotNull(back);
        AssertSame(original, back);
        Assert.Equal(3, back.notStored);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_payload_decodes_with_the_record_types_it_was_written_with()
    {
        var bytes = BinaryRecords.ToBytes(Sample());
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.True(root.TypeNameMatches(typeof(Save)));
        Assert.Equal(1234567.891, root.GetDouble("coins"));
        Assert.Equal(42, root.GetInt32("count"));
        Assert.Equal("player ü", root.GetString("name"));
        Assert.Equal("player ü", root.GetString("alias"));
        Assert.Equal(17, root.GetInt32("_hidden"));
        Assert.Equal(4, root.GetInt32("BaseSave+_version"));
        Assert.False(root.HasMember("notStored"));

        var part = root.GetClassRecord("part")!;
        Assert.True(part.TypeNameMatches(typeof(Part)));
        Assert.Equal(3, part.GetInt32("level"));

        var levels = root.GetClassRecord("levels")!;
        Assert.True(levels.TypeNameMatches(typeof(List<int>)));
        // A List is stored as a class record with its internal _size and _items; here the array
        // holds exactly the four elements.
        Assert.Equal(4, levels.GetInt32("_size"));
        Assert.Equal(new[] { 0, 1, 2, 7 }, ((SZArrayRecord<int>)levels.GetArrayRecord("_items")!).GetArray());

        var parts = root.GetClassRecord("parts")!;
        Assert.True(parts.TypeNameMatches(typeof(List<Part>)));
        var items = (SZArrayRecord<SerializationRecord>)parts.GetArrayRecord("_items")!;
        Assert.All(items.GetArray(), r => Assert.True(((ClassRecord)r!).TypeNameMatches(typeof(Part))));
        Assert.True(root.GetArrayRecord("partArray")!.TypeNameMatches(typeof(Part[])));
        Assert.Equal(new[] { "t1", "t2" }, ((SZArrayRecord<string>)root.GetArrayRecord("tags")!).GetArray());

        var mood = root.GetClassRecord("mood")!;
        Assert.True(mood.TypeNameMatches(typeof(Mood)));
        // An enum is a class record with one member, value__, holding the underlying number: Angry
        // is 5.
        Assert.Equal(5, mood.GetInt32("value__"));
        Assert.True(root.GetClassRecord("spot")!.TypeNameMatches(typeof(Spot)));
    }

    [Fact]
    public void Saving_the_same_record_again_and_again_allocates_next_to_nothing()
    {
        // Games save a few records every few seconds (bill positions: a list of 130 points). After the first
        // save, the encoding buffer, the tables and the field readers are reused, and the bytes go to the file
        // from the buffer: what is left is the file handle and the odd small object (it was tens of kilobytes).
        using var data = new TempDataFolder();
        var path = data.File("pile");
        var s = new Pile { name = "pile", levels = [1, 2, 3], weights = [0.5f, 2f] };
        for (int i = 0; i < 130; i++) s.parts.Add(new Part { level = i, id = "a" });
        // Results are gathered in a flag, so no assertion runs inside the measured loop.
        bool saved = true;
        long perSave = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                s.parts[i].level = -i;
                saved &= BinaryRecords.Write(path, s);
            }
        }) / 20;

        Assert.True(saved);
        Assert.InRange(perSave, 0, 512);
        var back = BinaryRecords.Read<Pile>(path)!;
        // The pass with i = 19 is the last and sets part 19 to -19; seeing it shows that the
        // reused buffers carried the current content.
        Assert.Equal(-19, back.parts[19].level);
        Assert.Equal([0.5f, 2f], back.weights);
    }

    [Fact]
    public void Repeated_types_are_written_once_and_then_by_id()
    {
        NrbfDecoder.Decode(new MemoryStream(BinaryRecords.ToBytes(Sample())), out var map);

        var byType = map.Values.GroupBy(r => r.RecordType).ToDictionary(g => g.Key, g => g.Count());
        // Sample has four Part objects: one in part, two in parts, one in partArray. The first
        // spells out its members and the other three refer back to it by id; the repeated Mood
        // values supply the rest.
        Assert.True(byType[SerializationRecordType.ClassWithId] >= 4);
        Assert.Single(map.Values, r => r.RecordType == SerializationRecordType.BinaryLibrary);
    }

    [Fact]
    public void A_file_of_another_record_type_reads_as_nothing_with_one_warning()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        BinaryRecords.Write(data.File("other"), new Other { count = 3 });
        BinaryRecords.Write(data.File("save"), Sample());

        Assert.Null(BinaryRecords.Read<Save>(data.File("other")));
        Assert.Null(BinaryRecords.Read<Other>(data.File("save")));
        // Save files contain Part objects, but the type of the root record decides, so this fails
        // as well.
        Assert.Null(BinaryRecords.Read<Part>(data.File("save")));
        Assert.Equal(3, log.Warnings.Count());
        Assert.Equal(3, BinaryRecords.Read<Other>(data.File("other"))!.count);
    }

    [Fact]
    public void A_missing_file_reads_as_nothing_without_a_warning()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        Assert.Null(BinaryRecords.Read<Save>(data.File("none")));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(100)]
    [InlineData(0.5)]
    [InlineData(-1)]
    public void A_truncated_file_reads_as_nothing_with_one_warning(double cut)
    {
        var bytes = BinaryRecords.ToBytes(Sample());
        // One number covers three kinds of cut: 1 or more is a byte count, a negative value drops
        // the last byte, and a fraction keeps that share of the bytes. 17 leaves just the stream
        // header, 0.5 the first half, and 0 gives an empty stream through the last branch.
        int length = cut >= 1 ? (int)cut : cut < 0 ? bytes.Length - 1 : (int)(bytes.Length * cut);
        using var log = new LogRecorder();
        Debug.ConsoleEnabled = false;

        Assert.Null(BinaryRecords.Read<Save>(new MemoryStream(bytes, 0, length)));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Random_bytes_read_as_nothing_with_one_warning_each()
    {
        // A fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(7);
        using var log = new LogRecorder();
        Debug.ConsoleEnabled = false;
        for (int i = 0; i < 50; i++)
        {
            var bytes = new byte[random.Next(0, 400)];
            random.NextBytes(bytes);
            // Even rounds longer than 17 bytes get a real stream header in front, so the reader
            // gets past the header and meets the random bytes in the records behind it; the others
            // are random from the first byte.
            if (i % 2 == 0 && bytes.Length > 17) BinaryRecords.ToBytes(new Other()).AsSpan(0, 17).CopyTo(bytes);
            Assert.Null(BinaryRecords.Read<Save>(new MemoryStream(bytes)));
        }
        Assert.Equal(50, log.Warnings.Count());
    }

    [Fact]
    public void Every_single_byte_corruption_is_survived_without_an_exception()
    {
        var bytes = BinaryRecords.ToBytes(Sample());
        using var log = new LogRecorder();
        Debug.ConsoleEnabled = false;
        for (int i = 0; i < bytes.Length; i++)
        {
            // 0x00 or 0xFF may equal the byte already there, but the XOR with 0x5A always changes
            // it (0x01 becomes 0x5B), so each position is really altered at least once.
            foreach (var replacement in new byte[] { 0x00, 0xFF, (byte)(bytes[i] ^ 0x5A) })
            {
                var copy = (byte[])bytes.Clone();
                copy[i] = replacement;
                // Cleared before each read so that the count below belongs to this one corruption.
                log.Clear();
                var read = BinaryRecords.Read<Save>(new MemoryStream(copy));
                // A changed byte may still decode, for example as a different number in count, so
                // a record is accepted too; null must come with exactly one warning.
                Assert.True(log.Warnings.Count() <= 1);
                if (read is null) Assert.Single(log.Warnings);
            }
        }
    }

    [Fact]
    public void Null_members_read_back_as_the_record_defaults()
    {
        var s = Sample();
        s.name = null!;
        s.part = null!;
        s.levels = null!;
        // A null list element has no default to fall back on and stays null, unlike the null
        // fields above.
        s.parts = [new Part { level = 5 }, null!];
        var back = BinaryRecords.Read<Save>(new MemoryStream(BinaryRecords.ToBytes(s)))!;

        Assert.Equal("", back.name);
        Assert.NotNull(back.part);
        Assert.Empty(back.levels);
        Assert.Equal(5, back.parts[0].level);
        Assert.Null(back.parts[1]);
    }

    [Fact]
    public void Values_that_are_not_records_are_refused()
    {
        using var data = new TempDataFolder();
        using var log = new LogRecorder();
        // A bare int and a bare list are not record classes: each is refused with a warning, and
        // no file is created for the int.
        Assert.False(BinaryRecords.Write(data.File("x"), 5));
        Assert.False(BinaryRecords.Write(data.File("y"), new List<int>()));
        Assert.False(File.Exists(data.File("x")));
        Assert.Equal(2, log.Warnings.Count());
    }
}
