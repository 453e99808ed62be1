/*
 * Fixes the save format byte by byte and the way GameSaver treats files, records and names it
 * cannot use. The static GameSaver works on the data folder and console of the ScratchWorld that
 * each test instance creates, so tests look at the file and the log directly. ZeroCoinsLevelOne is
 * the known good file, and the helpers at the end derive damaged ones from it: With changes one
 * byte, Envelope puts any length field and payload behind the same header, and Payload wraps JSON
 * text. Load answers an unusable file with null and a logged error, whereas a bad name or record
 * throws.
 */
using System.Text;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.State;

namespace Seafloor.Game.Tests.State;

public sealed class GameSaverTests : IDisposable
{
    private const string Name = "PlayerData";

    // 0 coins at level 1, as the game writes it.
    private static readonly byte[] ZeroCoinsLevelOne = Convert.FromHexString(
        "0001000000FFFFFFFF01000000000000000601000000" + "34" +
        "65794A6E5957316C51323970626E4D694F6A4173496D4E31636E4A6C626E524D5A585A6C6245353162574A6C636949364D58303D" + "0B");

    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string SavePath => _scratch.FilePath(Name + ".save");
    private string AsidePath => SavePath + ".bad";
    /// <summary>
    /// Evaluated anew at each use, so a second look also sees errors logged since the first.
    /// </summary>
    private IEnumerable<ConsoleEntry> Errors => _scratch.World.Console.Entries.Where(e => e.Level == ConsoleLevel.Error);

    [Fact]
    public void Zero_coins_at_level_one_is_the_fixed_76_byte_file_and_loads_back()
    {
        // Checks the expected bytes themselves: 22 of header, 1 of length, 52 of payload and 1 end
        // marker make 76.
        Assert.Equal(76, ZeroCoinsLevelOne.Length);

        GameSaver.Save(Name, new SaveRecord { gameCoins = 0, currentLevelNumber = 1 });

        Assert.Equal(ZeroCoinsLevelOne, File.ReadAllBytes(SavePath));
        var loaded = GameSaver.Load<SaveRecord>(Name);
        Assert.NotNull(loaded);
        Assert.Equal(0, loaded.gameCoins);
        Assert.Equal(1, loaded.currentLevelNumber);
        Assert.Empty(_scratch.World.Console.Entries);
    }

    [Fact]
    public void The_payload_is_compact_json_of_public_fields_in_declaration_order()
    {
        GameSaver.Save(Name, new MixedRecord { zebra = -3, apple = 1.5f, Ignored = 9, middle = "a\"b", flag = true });

        var bytes = File.ReadAllBytes(SavePath);
        // Byte 22 is the whole length only while the payload stays under 128 characters. The 56
        // bytes of JSON expected here make 76 characters of Base64, so the payload starts at 23.
        var base64 = Encoding.ASCII.GetString(bytes, 23, bytes[22]);
        Assert.Equal("{\"zebra\":-3,\"apple\":1.5,\"middle\":\"a\\u0022b\",\"flag\":true}", Encoding.UTF8.GetString(Convert.FromBase64String(base64)));
    }

    /// <summary>
    /// Each byte carries seven bits, and its top bit says that another follows. 200 is 72 + 1 *
    /// 128, so it is written as 72 with the top bit set (C8) and then 01; 124 fits in one byte.
    /// </summary>
    [Theory]
    [InlineData(124, "7C")]
    [InlineData(128, "8001")]
    [InlineData(200, "C801")]
    [InlineData(16384, "808001")]
    public void The_length_field_takes_seven_bits_a_byte_low_group_first(int payloadLength, string lengthField)
    {
        // The lengths are multiples of four because Base64 comes in groups of four: 124 characters
        // hold 93 bytes of JSON, which leaves 82 for the text.
        var record = NoteRecord.WithPayloadLength(payloadLength);

        GameSaver.Save(Name, record);

        var bytes = File.ReadAllBytes(SavePath);
        var field = Convert.FromHexString(lengthField);
        Assert.Equal(field, bytes.AsSpan(22, field.Length).ToArray());
        Assert.Equal(22 + field.Length + payloadLength + 1, bytes.Length);
        Assert.Equal(0x0B, bytes[^1]);
        Assert.Equal(record.note, GameSaver.Load<NoteRecord>(Name)?.note);
    }

    /// <summary>
    /// The store does no range checks on a SaveRecord: -5 coins come back as -5, although
    /// GameManager holds a negative balance to 0 when it loads its own record.
    /// </summary>
    public static TheoryData<int, int> RoundTripRecords => new()
    {
        { 0, 0 },
        { 1234, 17 },
        { -5, 23 },
        { int.MaxValue, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(RoundTripRecords))]
    public void A_saved_record_loads_equal_field_by_field(int coins, int level)
    {
        GameSaver.Save(Name, new SaveRecord { gameCoins = coins, currentLevelNumber = level });

        var loaded = GameSaver.Load<SaveRecord>(Name);

        Assert.NotNull(loaded);
        Assert.Equal((coins, level), (loaded.gameCoins, loaded.currentLevelNumber));
    }

    [Fact]
    public void Text_outside_ascii_survives_the_round_trip()
    {
        GameSaver.Save(Name, new NoteRecord { note = "Ünterwasser 🐟 ok" });

        Assert.Equal("Ünterwasser 🐟 ok", GameSaver.Load<NoteRecord>(Name)?.note);
    }

    [Fact]
    public void A_second_save_replaces_the_whole_file()
    {
        // The first file is 22 + 2 + 400 + 1 = 425 bytes long. If the 76-byte save only wrote over
        // its start, the old tail would remain and the comparison would fail.
        GameSaver.Save(Name, NoteRecord.WithPayloadLength(400));
        GameSaver.Save(Name, new SaveRecord { gameCoins = 0, currentLevelNumber = 1 });

        Assert.Equal(ZeroCoinsLevelOne, File.ReadAllBytes(SavePath));
        // No temporary file is left next to the save.
        Assert.Single(Directory.GetFiles(_scratch.World.DataFolder.Path));
    }

    [Fact]
    public void Loading_before_any_save_gives_no_record_and_says_nothing()
    {
        // A missing file is the normal first launch, so it must not look like a damaged one in the
        // log.
        Assert.Null(GameSaver.Load<SaveRecord>(Name));
        Assert.Empty(_scratch.World.Console.Entries);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_unknown_ones_are_ignored()
    {
        WriteEnvelope("{\"currentLevelNumber\":4,\"somethingElse\":[1,2]}");

        var loaded = GameSaver.Load<SaveRecord>(Name);

        Assert.NotNull(loaded);
        Assert.Equal((0, 4), (loaded.gameCoins, loaded.currentLevelNumber));
    }

    /// <summary>
    /// Names each kind of damage with its bytes. Length 0x35 is one more than the 52 characters
    /// present and would swallow the end marker; 0x30 stops at 48, where no end marker stands. The
    /// field FFFFFFFF07 spells 2147483647. The number 4294967296 does not fit the int member of
    /// SaveRecord, so here it makes the file unreadable.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "empty file", Array.Empty<byte>() },
            { "wrong first record type", With(ZeroCoinsLevelOne, 0, 0x01) },
            { "stored object is not a text", With(ZeroCoinsLevelOne, 17, 0x07) },
            { "other root id", With(ZeroCoinsLevelOne, 1, 0x02) },
            { "other format version", With(ZeroCoinsLevelOne, 9, 0x02) },
            { "no end marker", With(ZeroCoinsLevelOne, 75, 0x0C) },
            { "trailing byte", ZeroCoinsLevelOne.Append((byte)0).ToArray() },
            { "length larger than the rest", With(ZeroCoinsLevelOne, 22, 0x35) },
            { "length shorter than the payload", With(ZeroCoinsLevelOne, 22, 0x30) },
            { "length field over five bytes", Envelope("8080808080", "") },
            { "length beyond the cap", Envelope("8180C000", "") },
            { "length of two gigabytes", Envelope("FFFFFFFF07", "") },
            { "payload not Base64", Envelope("04", "ab*=") },
            { "payload with a line break", Envelope("08", "bnVs\nbA=") },
            { "payload of the wrong size for Base64", Envelope("03", "bnV") },
            { "empty payload", Envelope("00", "") },
            { "json null", Payload("null") },
            { "json that does not parse", Payload("{\"gameCoins\":") },
            { "json of another shape", Payload("[1,2]") },
            { "member of the wrong type", Payload("{\"gameCoins\":\"many\"}") },
            { "number out of range", Payload("{\"gameCoins\":4294967296}") },
        };
        // Cuts the good file at each length from 1 to 75 bytes; length 0 is the "empty file" entry
        // above.
        for (var cut = 1; cut < ZeroCoinsLevelOne.Length; cut++)
            data.Add($"cut after {cut} bytes", ZeroCoinsLevelOne[..cut]);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_gives_no_record_and_is_moved_aside_once(string why, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        Assert.Null(GameSaver.Load<SaveRecord>(Name));

        Assert.False(File.Exists(SavePath), why);
        // The set-aside copy is the untouched content, so a damaged save can still be examined or
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(AsidePath));
        var error = Assert.Single(Errors);
        Assert.StartsWith("ERROR: The save \"PlayerData\" cannot be read: ", error.Text);
        Assert.Contains("PlayerData.save.bad", error.Text);

        // The next load is a first launch, and the next save keeps the set-aside copy.
        Assert.Null(GameSaver.Load<SaveRecord>(Name));
        GameSaver.Save(Name, new SaveRecord { gameCoins = 3 });
        Assert.Equal(3, GameSaver.Load<SaveRecord>(Name)?.gameCoins);
        Assert.Equal(content, File.ReadAllBytes(AsidePath));
        // Still the one error from the first load: neither the load that found no file nor the
        // good one after it added another.
        Assert.Single(Errors);
    }

    [Fact]
    public void A_huge_claimed_length_is_refused_without_allocating_it()
    {
        File.WriteAllBytes(SavePath, Envelope("FFFFFFFF07", "AAAA"));

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(GameSaver.Load<SaveRecord>(Name));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Far below the two gigabytes claimed, with room for the error text and other small
        // allocations of the load.
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_file_far_over_the_cap_is_refused_unread()
    {
        // SetLength gives the file its size without writing content, and the stream is closed
        // before Load opens the file.
        using (var stream = File.Create(SavePath)) stream.SetLength(GameSaver.MaxPayloadBytes + 64);

        Assert.Null(GameSaver.Load<SaveRecord>(Name));

        Assert.True(File.Exists(AsidePath));
        Assert.Contains("larger than", Assert.Single(Errors).Text);
    }

    [Fact]
    public void A_record_too_large_for_a_save_is_refused_when_saving()
    {
        // The text alone has as many characters as the cap allows, and JSON and Base64 only add to
        // it, so the payload is certain to be over.
        var huge = new NoteRecord { note = new string('x', GameSaver.MaxPayloadBytes) };

        var e = Assert.Throws<InvalidOperationException>(() => GameSaver.Save(Name, huge));

        Assert.Contains("PlayerData", e.Message);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void An_existing_file_that_cannot_be_opened_is_reported_and_gives_no_record()
    {
        // A link that points at itself exists as a directory entry but cannot be opened, even by root.
        File.CreateSymbolicLink(SavePath, SavePath);
        // Shows that the file counts as present; otherwise a null result could simply mean that
        // there was no save.
        Assert.True(File.Exists(SavePath));

        Assert.Null(GameSaver.Load<SaveRecord>(Name));

        var error = Assert.Single(Errors);
        Assert.StartsWith("ERROR: The save \"PlayerData\" could not be opened (", error.Text);
        // The content was never seen, so nothing shows that it is damaged and the entry stays
        // where it is.
        Assert.False(File.Exists(AsidePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("saves/PlayerData")]
    [InlineData("saves\\PlayerData")]
    [InlineData("..")]
    [InlineData("../PlayerData")]
    [InlineData("Player..Data")]
    [InlineData(AbsoluteName)]
    [InlineData("Player\0Data")]
    [InlineData("Player\nData")]
    [InlineData("Player:Data")]
    [InlineData("Player*Data")]
    public void Names_that_are_not_plain_file_names_are_refused(string saveName)
    {
        // An absolute name points into a folder of the test's own, never at a system file, so a
        // build that lost the check writes nothing that matters.
        var elsewhere = Path.Combine(Path.GetTempPath(), "seafloor-tests", "elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        // Attribute arguments must be constants, but this path is known only at run time, so the
        // marker text is swapped here. The other names do not contain it and pass unchanged.
        saveName = saveName.Replace(AbsoluteName, Path.Combine(elsewhere, "passwd"), StringComparison.Ordinal);
        try
        {
            var onSave = Assert.Throws<ArgumentException>(() => GameSaver.Save(saveName, new SaveRecord()));
            var onLoad = Assert.Throws<ArgumentException>(() => GameSaver.Load<SaveRecord>(saveName));

            Assert.Equal("saveName", onSave.ParamName);
            Assert.Equal("saveName", onLoad.ParamName);
            // Both calls must refuse the name before they touch the disk, so neither folder may
            // hold an entry.
            Assert.Empty(Directory.GetFileSystemEntries(_scratch.World.DataFolder.Path));
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    private const string AbsoluteName = "<an absolute path>";

    [Fact]
    public void Saving_nothing_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => GameSaver.Save<SaveRecord?>(Name, null));
        Assert.False(File.Exists(SavePath));
    }

    private void WriteEnvelope(string json) => File.WriteAllBytes(SavePath, Payload(json));

    private static byte[] Payload(string json)
    {
        var base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        // Below 128 the length is one byte, which the two hex digits on the next line spell
        // directly. A longer text would need a second byte and produce a wrong header.
        Assert.True(base64.Length < 128);
        return Envelope(base64.Length.ToString("X2"), base64);
    }

    /// <summary>
    /// The length field is passed separately from the payload so that a test can make the two
    /// disagree.
    /// </summary>
    private static byte[] Envelope(string lengthFieldHex, string payload) =>
        ZeroCoinsLevelOne[..22]
            .Concat(Convert.FromHexString(lengthFieldHex))
            .Concat(Encoding.ASCII.GetBytes(payload))
            .Append((byte)0x0B)
            .ToArray();

    private static byte[] With(byte[] bytes, int offset, byte value)
    {
        // The array is static and shared by all cases, so the change goes into a copy.
        var copy = (byte[])bytes.Clone();
        copy[offset] = value;
        return copy;
    }
}
