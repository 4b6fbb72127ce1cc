/*
 * Checks that SqliteStore keeps typed values under string keys, both in the open store and after
 * the file is closed and opened again. The tests that matter for durability write through one
 * store, dispose it, and read through a second one on the same StoreFolder. Theories that run over
 * kinds go through StoreValues, which picks the typed getter or setter for a kind. The folder is
 * fresh for each case and deleted by Dispose.
 */
using Frostpeak.Platform.Store;

namespace Frostpeak.Platform.Tests.Store;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public static TheoryData<StoreValueKind, StoreValueKind?> ZeroCases()
    {
        // Every kind read from a missing key (null) and from a key last written as each other kind.
        var data = new TheoryData<StoreValueKind, StoreValueKind?>();
        // Each kind gets one row for the missing key and one for each other kind, so n kinds give
        // n × n rows. The pair of a kind with itself is left out because it would read back the
        // sample, not the zero.
        foreach (StoreValueKind read in StoreValues.Kinds)
        {
            data.Add(read, null);
            foreach (StoreValueKind written in StoreValues.Kinds.Where(k => k != read))
            {
                data.Add(read, written);
            }
        }

        return data;
    }

    /// <summary>
    /// The values are boxed, and StoreValues.Write unboxes them to the exact type, so a Long row
    /// needs a long literal: a plain 5 would throw InvalidCastException.
    /// </summary>
    public static TheoryData<StoreValueKind, object> RoundTripCases() => new()
    {
        { StoreValueKind.Int, int.MinValue },
        { StoreValueKind.Int, int.MaxValue },
        { StoreValueKind.Int, -1 },
        { StoreValueKind.Long, long.MinValue },
        { StoreValueKind.Long, long.MaxValue },
        { StoreValueKind.Long, 133_000_000_000_000_000L },  // a file time in 2022
        { StoreValueKind.Bool, true },
        { StoreValueKind.String, "Grüße, ça va? ñ" },
        { StoreValueKind.String, "山を登る" },
        { StoreValueKind.String, "🏔️⛏️ 👩🏽‍🚀" },              // surrogate pairs, joiners, modifiers
        { StoreValueKind.String, "line\nbreak\ttab\r\n" },
        { StoreValueKind.String, "nul\0inside" },
        { StoreValueKind.String, "'); DROP TABLE entries; --" },
        { StoreValueKind.String, new string('x', 100_000) },
    };

    [Theory]
    [MemberData(nameof(ZeroCases))]
    public void Missing_or_wrong_typed_key_reads_as_the_zero(StoreValueKind read, StoreValueKind? written)
    {
        using SqliteStore store = _folder.Open();
        if (written is StoreValueKind kind)
        {
            // The sample is never the zero of its kind, so a store that converted it would be
            // caught: an Int 7 read as Long must give 0, not 7.
            StoreValues.Write(store, kind, "k", StoreValues.Sample(kind));
        }

        Assert.Equal(StoreValues.Zero(read), StoreValues.Read(store, read, "k"));
        // HasKey ignores the kind, which is how a caller can tell a value of another type from a
        // missing key.
        Assert.Equal(written != null, store.HasKey("k"));
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Value_round_trips_and_survives_reopening(StoreValueKind kind, object value)
    {
        using (SqliteStore store = _folder.Open())
        {
            StoreValues.Write(store, kind, "v", value);
            Assert.Equal(value, StoreValues.Read(store, kind, "v"));
        }

        using (SqliteStore reopened = _folder.Open())
        {
            Assert.Equal(value, StoreValues.Read(reopened, kind, "v"));
            Assert.Equal(new StoreEntry("v", kind, value), Assert.Single(reopened.All()));
        }
    }

    [Theory]
    [InlineData(0x00000000)]           // 0
    [InlineData(unchecked((int)0x80000000))]  // -0
    [InlineData(0x00000001)]           // smallest subnormal
    [InlineData(0x7F7FFFFF)]           // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))]  // float.MinValue
    [InlineData(0x7F800000)]           // +infinity
    [InlineData(unchecked((int)0xFF800000))]  // -infinity
    [InlineData(0x7FC00000)]           // NaN
    [InlineData(0x7FC12345)]           // NaN with a payload
    [InlineData(0x3EAAAAAB)]           // 1/3
    public void Float_round_trips_bit_for_bit(int bits)
    {
        // The cases are given and compared as bits because float equality is too coarse here: 0
        // equals -0, and NaNs with different payloads count as equal in an assertion.
        float value = BitConverter.Int32BitsToSingle(bits);
        using (SqliteStore store = _folder.Open())
        {
            store.SetFloat("f", value);
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(store.GetFloat("f")));
        }

        using SqliteStore reopened = _folder.Open();
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
        // The cast unboxes, so it also fails if All() hands the value back as a double.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits((float)Assert.Single(reopened.All()).Value));
    }

    [Fact]
    public void Keys_are_data_never_sql()
    {
        string[] keys = { "'", "\"", "k' OR '1'='1", "'); DELETE FROM entries; --", "", " ", "Gipfel-Höhe", "頂上", "🏔️" };
        using (SqliteStore store = _folder.Open())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                // Values start at 1, since GetInt returns 0 for a missing key and a lost first key
                // would go unnoticed.
                store.SetInt(keys[i], i + 1);
            }
        }

        using SqliteStore reopened = _folder.Open();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, reopened.GetInt(keys[i]));
        }

        // An equal count shows that no two keys were merged, the empty key and the single space
        // included, and that no extra ones appeared.
        Assert.Equal(keys.Length, reopened.All().Count);
    }

    [Fact]
    public void Writing_another_type_replaces_the_value()
    {
        using SqliteStore store = _folder.Open();
        store.SetInt("gems", 400);
        store.SetString("gems", "four hundred");

        // A key holds one value of one kind, so the old 400 must not remain readable as an Int.
        Assert.Equal(0, store.GetInt("gems"));
        Assert.Equal("four hundred", store.GetString("gems"));
        Assert.Equal(new StoreEntry("gems", StoreValueKind.String, "four hundred"), Assert.Single(store.All()));
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        using SqliteStore store = _folder.Open();
        store.SetString("s", null!);

        Assert.True(store.HasKey("s"));
        Assert.Equal(string.Empty, store.GetString("s"));
    }

    [Fact]
    public void Deleted_key_is_gone_for_good_and_others_stay()
    {
        using (SqliteStore store = _folder.Open())
        {
            store.SetInt("level", 12);
            store.SetLong("lastGiftTime", 5L);
            store.DeleteKey("level");
            // Deleting a key that does not exist must pass quietly.
            store.DeleteKey("never-written");

            Assert.False(store.HasKey("level"));
            Assert.Equal(0, store.GetInt("level"));
        }

        using SqliteStore reopened = _folder.Open();
        Assert.False(reopened.HasKey("level"));
        Assert.Equal(5L, reopened.GetLong("lastGiftTime"));
    }

    [Fact]
    public void Delete_all_empties_the_file_and_the_store_stays_usable()
    {
        using (SqliteStore store = _folder.Open())
        {
            store.SetInt("a", 1);
            store.SetString("b", "2");
            store.DeleteAll();

            Assert.Empty(store.All());
            // Written after DeleteAll, so that reopening proves both that the old entries left the
            // file and that the store can still write to it.
            store.SetBool("c", true);
        }

        using SqliteStore reopened = _folder.Open();
        Assert.Equal(new StoreEntry("c", StoreValueKind.Bool, true), Assert.Single(reopened.All()));
    }

    [Fact]
    public void All_lists_every_kind_in_ordinal_key_order_like_the_memory_store()
    {
        // "～" (U+FF5E) sorts after "😀" by UTF-16 code units but before it by UTF-8 bytes,
        // which is SQLite's own text order.
        var memory = new MemoryStore();
        using SqliteStore store = _folder.Open();
        // Both stores get the same calls in the same scrambled order, so any difference in the
        // lists comes from the stores themselves.
        foreach (IPersistentStore target in new IPersistentStore[] { memory, store })
        {
            target.SetString("～", "wave");
            target.SetInt("😀", 1);
            target.SetLong("b", -2L);
            target.SetFloat("B", -0.5f);
            target.SetBool("a", false);
            target.SetInt("ä", 3);
            target.SetString("A", string.Empty);
        }

        Assert.Equal(memory.All(), store.All());
        // Ordinal order compares UTF-16 units: "ä" is 00E4, "😀" starts with D83D and "～" is FF5E.
        // In UTF-8 "～" starts with EF and "😀" with F0, which would swap the last two.
        Assert.Equal(new[] { "A", "B", "a", "b", "ä", "😀", "～" }, store.All().Select(e => e.Key));
    }

    [Fact]
    public void One_file_in_wal_mode_with_full_sync_and_a_key_kind_value_table()
    {
        using SqliteStore store = _folder.Open();
        store.SetInt("x", 1);

        Assert.True(store.IsDurable);
        Assert.Equal("WAL, synchronous=FULL", store.Durability);
        Assert.Equal(_folder.StoreFile, store.FilePath);
        Assert.Empty(_folder.Errors);
        using var connection = _folder.Connect();
        // Reads the column names through a separate connection while the store is open, so the
        // table is checked as it stands in the file.
        Assert.Equal("key,kind,value", StoreFolder.Scalar(connection, "SELECT group_concat(name) FROM pragma_table_info('entries')"));
    }

    [Fact]
    public void Null_key_is_refused_and_disposed_store_is_refused()
    {
        SqliteStore store = _folder.Open();
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));

        store.Dispose();
        // The second Dispose must do nothing rather than throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
    }

    public void Dispose() => _folder.Dispose();
}
