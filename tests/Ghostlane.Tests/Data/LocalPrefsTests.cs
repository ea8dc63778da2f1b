/*
 * Pins down the bytes LocalPrefs stores for int arrays, records and record arrays, and checks that
 * written values read back equal. LocalPrefs is static, so the constructor points this thread's
 * storage at a temporary folder and resets the key prefix before each test, and Dispose moves the
 * storage away again. The fixed byte examples fail on a format change that still round-trips; the
 * seeded random tests cover lengths, nulls and wide value ranges.
 */
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Data;

public sealed class LocalPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own root and a key such as
    /// "k" does not leak between cases.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-prefs-" + Guid.NewGuid().ToString("N"));

    public LocalPrefsTests()
    {
        // RuntimeStorage.Current follows the current GameRuntime, so a runtime left by another
        // test is cleared before the thread's storage is chosen.
        GameRuntime.Current = null;
        RuntimeStorage.UseOnThisThread(StorageFolders.UnderRoot(m_Root));
        LocalPrefs.SetHead("");
    }

    public void Dispose()
    {
        // The storage is switched first, so the root being deleted is no longer the current one. A
        // test that wrote nothing leaves no folder, and the resulting DirectoryNotFoundException
        // is an IOException.
        RuntimeStorage.UseOnThisThread(StorageFolders.UnderRoot(Path.Combine(m_Root, "gone")));
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Values are stored in the order a, b, c without names: 5, "ab", true becomes 0A (zigzag 5),
    /// 04 (zigzag length 2), 6162 and 02 (true as zigzag 1).
    /// </summary>
    public sealed class Three
    {
        public int a;
        public string b = "";
        public bool c;
    }

    public sealed class Nested
    {
        public int id;
        public Three? one;
        public Three?[]? many;
        public List<Three>? list;
    }

    public sealed class AllKinds
    {
        public int[]? ints;
        public long big;
        public int small;
        public bool flag;
        public float f;
        public string s = "";
        public DateTime when;
        /// <summary>
        /// Doubles are not stored: the round-trip test writes 3.5 here and reads 0 back.
        /// </summary>
        public double skipped;
        public byte alsoSkipped;
        public DayOfWeek enumSkipped;
    }

    static string Hex(byte[] b) => Convert.ToHexString(b);

    /// <summary>
    /// Type 2 packs two values per byte, the first in the low half: 1,2 gives 21. An odd count puts
    /// E in the last high half, so 1,2,3 ends in E3. A final pair whose second value is 14 would
    /// look like that mark, so FF is appended, as in E1FF; 15 gets it too. Type 0 writes zigzag
    /// varints: 300 becomes 600, stored as D8 04.
    /// </summary>
    public static TheoryData<string, string, string> ByteExamples => new()
    {
        // kind, input, expected stored bytes
        { "int0", "0,-1,1,300", "00010 2D804".Replace(" ", "") },
        { "int2", "1,2,3", "21E3" },
        { "int2", "1,14", "E1FF" },
        { "int2", "1,2", "21" },
        { "int2", "1,15", "F1FF" },
        { "int2", "7", "E7" },
        { "int1", "1,255,256", "01FF00" },
        { "record", "5,ab,true", "0A04616202" },
        { "recordArray", "record,absent,record", "020602" + "0A04616202" + "0A04616202" },
        { "recordArray", "record,record", "0004" + "0A04616202" + "0A04616202" },
    };

    [Theory]
    [MemberData(nameof(ByteExamples))]
    public void EncodingsAreByteForByte(string kind, string input, string expected)
    {
        byte[] bytes;
        switch (kind)
        {
            case "int0":
            case "int1":
            case "int2":
                int type = kind[3] - '0';
                int[] values = input.Split(',').Select(int.Parse).ToArray();
                LocalPrefs.SetIntArray("k", values, type);
                bytes = LocalPrefs.GetByte("k");
                var back = LocalPrefs.GetIntArray("k", type);
                // Type 1 keeps only the low byte, so 256 comes back as 0.
                Assert.Equal(type == 1 ? values.Select(v => v & 0xFF).ToArray() : values, back);
                break;
            case "record":
                LocalPrefs.SetValue("k", new Three { a = 5, b = "ab", c = true });
                bytes = LocalPrefs.GetByte("k");
                var r = LocalPrefs.GetValue<Three>("k");
                Assert.Equal((5, "ab", true), (r.a, r.b, r.c));
                break;
            default:
                // With gaps, the array starts with 02, the count and a bit mask of absent items:
                // 06 is zigzag 3 and mask 02 marks index 1. Without gaps it starts with 00 and the
                // count, and has no mask.
                var items = input.Split(',').Select(x => x == "absent" ? null : new Three { a = 5, b = "ab", c = true }).ToArray();
                LocalPrefs.SetArray("k", items);
                bytes = LocalPrefs.GetByte("k");
                var arr = LocalPrefs.GetArray<Three>("k");
                Assert.Equal(items.Select(i => i == null), arr.Select(i => i == null));
                break;
        }
        Assert.Equal(expected, Hex(bytes));
    }

    [Fact]
    public void IntArrayTypeZeroIsStoredAsTheBase64TextOfItsVarints()
    {
        LocalPrefs.SetIntArray("trackrecord", [0, -1, 1, 300], 0);
        Assert.Equal("AAEC2AQ=", LocalPrefs.GetString("trackrecord", ""));
        Assert.Equal([0, -1, 1, 300], LocalPrefs.GetIntArray("trackrecord", 0));
    }

    /// <summary>
    /// Zigzag maps n to 2n, and a negative n to -2n-1, so small negatives stay short: -65 becomes
    /// 129, which takes two groups of seven bits, 81 01. The long limits take ten bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "00")]
    [InlineData(-1L, "01")]
    [InlineData(1L, "02")]
    [InlineData(64L, "8001")]
    [InlineData(-65L, "8101")]
    [InlineData(long.MaxValue, "FEFFFFFFFFFFFFFFFF01")]
    [InlineData(long.MinValue, "FFFFFFFFFFFFFFFFFF01")]
    public void ZigZagVarintsOfSixtyFourBits(long value, string hex)
    {
        var buffer = new List<byte>();
        LocalPrefs.AddZigZagint(buffer, value);
        Assert.Equal(hex, Hex(buffer.ToArray()));
        int off = 0;
        Assert.Equal(value, LocalPrefs.ReadZigZagLong(buffer.ToArray(), ref off));
        Assert.Equal(buffer.Count, off);
    }

    [Fact]
    public void ReadingPastTheEndGivesZeroWithoutMoving()
    {
        int off = 2;
        // Offset 2 equals the length, so there is nothing left to read. In the last check 83
        // carries the bits of 3, which zigzag decodes to -2.
        Assert.Equal(0, LocalPrefs.ReadZigZagInt([0x02, 0x04], ref off));
        Assert.Equal(2, off);
        // A last varint with bit 7 set is completed with the bytes present.
        Assert.Equal([1, -2], LocalPrefs.UnpackIntArray([0x02, 0x83], 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomIntArraysRoundTripInEveryPacking(int type)
    {
        // Types 1 and 2 get only values that fit a byte or half a byte, since the packing has no
        // room for more. Type 0 mixes small values with nearly the whole int range, for short and
        // long varints.
        var rng = new Random(100 + type);
        for (int trial = 0; trial < 200; trial++)
        {
            int n = rng.Next(0, 40);
            int[] values = type switch
            {
                0 => Enumerable.Range(0, n).Select(_ => rng.Next(3) == 0 ? rng.Next(int.MinValue, int.MaxValue) : rng.Next(-300, 300)).ToArray(),
                1 => Enumerable.Range(0, n).Select(_ => rng.Next(0, 256)).ToArray(),
                _ => Enumerable.Range(0, n).Select(_ => rng.Next(0, 16)).ToArray(),
            };
            Assert.Equal(values, LocalPrefs.UnpackIntArray(LocalPrefs.PackIntArray(values, type), type));
        }
    }

    [Fact]
    public void RandomRecordsAndRecordArraysRoundTrip()
    {
        var rng = new Random(5);
        for (int trial = 0; trial < 100; trial++)
        {
            var all = new AllKinds
            {
                ints = rng.Next(4) == 0 ? null : Enumerable.Range(0, rng.Next(6)).Select(_ => rng.Next(int.MinValue, int.MaxValue)).ToArray(),
                big = rng.NextInt64(long.MinValue, long.MaxValue),
                small = rng.Next(int.MinValue, int.MaxValue),
                flag = rng.Next(2) == 1,
                f = (float)(rng.NextDouble() * 1e6 - 5e5),
                s = new string(Enumerable.Range(0, rng.Next(8)).Select(_ => "aé한字🙂"[rng.Next(4)]).ToArray()),
                when = rng.Next(3) == 0 ? default : new DateTime(rng.NextInt64(1, DateTime.MaxValue.Ticks)),
                skipped = 3.5,
            };
            LocalPrefs.SetValue("all", all);
            var back = LocalPrefs.GetValue<AllKinds>("all");
            Assert.Equal(all.ints, back.ints);
            Assert.Equal((all.big, all.small, all.flag, all.f, all.s, all.when), (back.big, back.small, back.flag, back.f, back.s, back.when));
            Assert.Equal(0.0, back.skipped);

            var nested = new Nested
            {
                id = trial,
                one = rng.Next(3) == 0 ? null : new Three { a = rng.Next(), b = "x" + trial, c = true },
                many = Enumerable.Range(0, rng.Next(12)).Select(i => rng.Next(3) == 0 ? null : new Three { a = i }).ToArray(),
                list = rng.Next(2) == 0 ? null : [new Three { a = -trial, b = "l" }],
            };
            // The same record on both sides of a null shows that reading the first one stops
            // exactly at its end; otherwise the third would be misread. With up to 11 items, many
            // can need a second mask byte.
            LocalPrefs.SetArray("nested", new[] { nested, null, nested });
            var arr = LocalPrefs.GetArray<Nested>("nested");
            Assert.Equal(3, arr.Length);
            Assert.Null(arr[1]);
            foreach (var n in new[] { arr[0]!, arr[2]! })
            {
                Assert.Equal(nested.id, n.id);
                Assert.Equal(nested.one?.a, n.one?.a);
                Assert.Equal(nested.one?.b, n.one?.b);
                Assert.Equal(nested.many!.Select(m => m?.a), n.many!.Select(m => m?.a));
                Assert.Equal(nested.list?.Select(m => (m.a, m.b)), n.list?.Select(m => (m.a, m.b)));
            }
        }
    }

    [Fact]
    public void NestedRecordEndsWithANameLengthOfZero()
    {
        // 06 is the zigzag length of the name, 04 is a = 2, and the next two 00 are the empty b
        // and the false c. The null many and list write nothing.
        byte[] bytes = LocalPrefs.Serialize(new Nested { id = 1, one = new Three { a = 2 } });
        // id 1, then section "one" with its record, then the 0x00 end.
        Assert.Equal("02" + "06" + "6F6E65" + "04" + "00" + "00" + "00", Hex(bytes));
    }

    [Fact]
    public void MissingKeysReadAsDefaultsAndEmptyValues()
    {
        Assert.Equal(-1, LocalPrefs.GetInt("last_stageid", -1));
        Assert.Equal("Player", LocalPrefs.GetString("nickname", "Player"));
        Assert.Empty(LocalPrefs.GetByte("nothing"));
        Assert.Empty(LocalPrefs.GetIntArray("nothing", 0));
        Assert.Empty(LocalPrefs.GetArray<Three>("nothing"));
        var m = LocalPrefs.GetValue<Protocol.Wire.MissionData>("missiondata");
        Assert.Equal((0, 0, 0, 0, 0, 0, 0), (m.Gold, m.Attendance, m.OutOfControl, m.Crash, m.StageClear, m.GamePlay, m.NewDay));
        var t = LocalPrefs.GetValue<AllKinds>("nothing");
        // A missing key gives an empty array, while a null array that was saved comes back as null
        // in the round-trip test.
        Assert.NotNull(t.ints);
        Assert.Empty(t.ints!);
        Assert.Equal("", t.s);
    }

    [Fact]
    public void HeadPrefixesEveryKey()
    {
        LocalPrefs.SetHead("dev_");
        LocalPrefs.SetInt("sound", 1);
        // The prefix is part of the stored key, so the value is found as dev_sound once the prefix
        // is gone.
        LocalPrefs.SetHead("");
        Assert.Equal(0, LocalPrefs.GetInt("sound", 0));
        Assert.Equal(1, LocalPrefs.GetInt("dev_sound", 0));
    }

    [Fact]
    public void StringWritesAreOnDiskWhenTheCallReturnsAndIntsWaitForAFlush()
    {
        LocalPrefs.SetInt("music", 1);
        LocalPrefs.SetString("nickname", "Mina");
        var reopened = new PrefStore(StorageFolders.Current.Preferences);
        Assert.Equal("Mina", reopened.GetString("nickname", ""));
        // SetString writes the whole store, so the waiting music value reaches the disk with it.
        // DeleteKey does the same below, which is why the last read gives 2.
        Assert.Equal(1, reopened.GetInt("music", 0));
        LocalPrefs.SetInt("music", 2);
        Assert.Equal(1, new PrefStore(StorageFolders.Current.Preferences).GetInt("music", 0));
        LocalPrefs.DeleteKey("nickname");
        Assert.False(new PrefStore(StorageFolders.Current.Preferences).HasKey("nickname"));
        Assert.Equal(2, new PrefStore(StorageFolders.Current.Preferences).GetInt("music", 0));
    }
}
