/*
 * Checks how the account password is taken out of a save document before storage and put back into
 * a stored one. Both directions compare whole strings, so spacing, member order and repeated names
 * count as part of the result. The tests share one GameData fragment, which has to come through
 * untouched.
 */
using Rondavo.Server.Domain;

namespace Rondavo.Server.Tests;

public sealed class SaveDocumentTests
{
    private const string Game = "\"GameData\":{\"CarsData\":{\"unlocked_car\":3}}";

    [Theory]
    [InlineData("{\"UserInfo\":{\"phoneNumber\":\"0912\",\"pass\":\"s3cret\",\"age\":1}," + Game + "}",
        "{\"UserInfo\":{\"phoneNumber\":\"0912\",\"age\":1}," + Game + "}")]
    [InlineData("{\"UserInfo\":{\"pass\":\"a\"}," + Game + "}", "{\"UserInfo\":{}," + Game + "}")]
    [InlineData("{ \"UserInfo\" : { \"p\\u0061ss\" : \"a\" , \"PASS\":\"b\", \"x\" : [1, {\"pass\":2}] } , " + Game + " }",
        "{ \"UserInfo\" : {\"x\" : [1, {\"pass\":2}]} , " + Game + " }")]
    [InlineData("{" + Game + ",\"UserInfo\":{\"pass\":\"a\",\"pass\":\"b\",\"age\":2},\"UserInfo\":{\"pass\":\"c\"}}",
        "{" + Game + ",\"UserInfo\":{\"age\":2},\"UserInfo\":{}}")]
    [InlineData("{" + Game + ",\"Other\":{\"pass\":\"kept\"}}", "{" + Game + ",\"Other\":{\"pass\":\"kept\"}}")]
    public void ThePasswordMemberIsRemovedAndNothingElseChanges(string gameData, string stored)
    {
        Assert.True(SaveDocument.TryPrepareForStorage(gameData, out var actual, out _));
        Assert.Equal(stored, actual);
    }

    [Fact]
    public void ThePasswordGoesBackAfterThePhoneNumberInTheGamesOwnEscaping()
    {
        var stored = "{\"UserInfo\":{\"phoneNumber\":\"0912\",\"age\":1}," + Game + "}";
        Assert.Equal("{\"UserInfo\":{\"phoneNumber\":\"0912\",\"pass\":\"r\\u00E9\\\"\\\\x\",\"age\":1}," + Game + "}",
            SaveDocument.WithPassword(stored, "ré\"\\x"));
        // With no phoneNumber the password becomes the first member; with no UserInfo at all the
        // text comes back unchanged.
        Assert.Equal("{\"UserInfo\":{\"pass\":\"p\"}," + Game + "}", SaveDocument.WithPassword("{\"UserInfo\":{}," + Game + "}", "p"));
        Assert.Equal("{" + Game + "}", SaveDocument.WithPassword("{" + Game + "}", "p"));
    }
}
