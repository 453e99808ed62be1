/*
 * Pins down how TuningDocumentReader turns JSON text into a LevelData or PlayersControl record.
 * The tests pass literal documents to ReadLevelData or ReadPlayersControl and inspect the Record,
 * Errors and Ignored parts of the result. A value of the wrong kind leaves Record null and adds
 * one error with its path, while an unknown member is only listed in Ignored and the record is
 * still built. Paths and message fragments are compared literally, so changing them in the reader
 * breaks these tests.
 */
using Seafloor.Game.Tuning;

namespace Seafloor.Game.Tests.Tuning;

public sealed class TuningDocumentReaderTests
{
    [Fact]
    public void A_level_document_fills_every_named_field_and_leaves_absent_ones_at_their_defaults()
    {
        var read = TuningDocumentReader.ReadLevelData("""
            {"productsConsumables": [
              {"target": 10, "numberOfItemsSpawned": 50, "consumableProducts": ["Pearl", "Shell", "Pearl"]},
              {"target": 12, "numberOfItemsSpawned": 70, "colour": "red"}
            ], "comment": "ignored"}
            """);

        var levels = Assert.IsType<LevelData>(read.Record);
        Assert.Empty(read.Errors);
        Assert.Equal(new[] { "Pearl", "Shell", "Pearl" }, levels.productsConsumables[0].consumableProducts);
        var second = levels.productsConsumables[1];
        Assert.Equal((12, 70), (second.target, second.numberOfItemsSpawned));
        Assert.Empty(second.consumableProducts); // no "consumableProducts": an empty list, the rest from the document
        // The comparison is ordered: the nested member comes before the root one because it
        // appears first in the document.
        Assert.Equal(new[] { "productsConsumables[1].colour", "comment" }, read.Ignored.Select(p => p.Path));
    }

    [Fact]
    public void Empty_documents_give_empty_lists_not_absent_records()
    {
        Assert.Empty(TuningDocumentReader.ReadLevelData("{}").Record!.productsConsumables);
        Assert.Empty(TuningDocumentReader.ReadPlayersControl("{}").Record!.playerMovement);
    }

    [Fact]
    public void A_player_document_reads_names_and_numbers()
    {
        var read = TuningDocumentReader.ReadPlayersControl("""{"playerMovement": [{"playerName": "Fish", "speed": 14.5, "turnSmoothTime": 480}, {"speed": 3}]}""");

        var players = read.Record!.playerMovement;
        Assert.Equal(("Fish", 14.5f, 480f), (players[0].playerName, players[0].speed, players[0].turnSmoothTime));
        // Leaving playerName out gives null here, whereas writing an explicit null refuses the
        // document, as a later test shows.
        Assert.Null(players[1].playerName);
    }

    /// <summary>
    /// 3000000000 is a whole number but exceeds the int limit, so the message must quote
    /// 2147483647. The last two rows fail at the root, a wrong root kind and cut-off text, and
    /// there the path is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"productsConsumables": [{"target": "ten"}]}""", "productsConsumables[0].target", "whole number")]
    [InlineData("""{"productsConsumables": [{"target": 2.5}]}""", "productsConsumables[0].target", "whole number")]
    [InlineData("""{"productsConsumables": [{"numberOfItemsSpawned": 3000000000}]}""", "productsConsumables[0].numberOfItemsSpawned", "2147483647")]
    [InlineData("""{"productsConsumables": [{"consumableProducts": ["Pearl", 4]}]}""", "productsConsumables[0].consumableProducts[1]", "text")]
    [InlineData("""{"productsConsumables": {"target": 1}}""", "productsConsumables", "array")]
    [InlineData("""{"productsConsumables": [7]}""", "productsConsumables[0]", "object")]
    [InlineData("""[]""", "", "object")]
    [InlineData("""{"productsConsumables": [""", "", "not JSON")]
    public void A_value_of_the_wrong_kind_refuses_the_level_document_and_says_where(string text, string path, string message)
    {
        var read = TuningDocumentReader.ReadLevelData(text);

        Assert.Null(read.Record);
        var error = Assert.Single(read.Errors);
        Assert.Equal(path, error.Path);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// 1e39 is valid JSON but lies beyond the float maximum of about 3.4e38, so it must be refused
    /// rather than become infinity.
    /// </summary>
    [Theory]
    [InlineData("""{"playerMovement": [{"speed": 1e39}]}""", "playerMovement[0].speed")]
    [InlineData("""{"playerMovement": [{"speed": "fast"}]}""", "playerMovement[0].speed")]
    [InlineData("""{"playerMovement": [{"playerName": null}]}""", "playerMovement[0].playerName")]
    public void A_value_of_the_wrong_kind_refuses_the_player_document(string text, string path)
    {
        var read = TuningDocumentReader.ReadPlayersControl(text);

        Assert.Null(read.Record);
        Assert.Equal(path, Assert.Single(read.Errors).Path);
    }

    [Fact]
    public void Odd_member_names_are_shown_escaped()
    {
        // The JSON holds a backslash-n escape, so the parsed name contains a real line break. The
        // expected path is quoted and escaped again, which keeps it on one line; a plain name such
        // as "comment" above appears without quotes.
        var read = TuningDocumentReader.ReadLevelData("{\"bad\\nname\": 1}");

        Assert.Equal("\"bad\\nname\"", Assert.Single(read.Ignored).Path);
    }
}
