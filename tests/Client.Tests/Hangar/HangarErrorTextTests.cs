/*
 * Checks that HangarMain.ErrorText always ends in a code line, under the given message if there is
 * one, else the status name split into words, as for 414, else the bare number, as for 418.
 */
using CardClient.Hangar;

namespace CardClient.Tests.Hangar;

public sealed class HangarErrorTextTests
{
    [Theory]
    [InlineData(500, null, "Internal Server Error\n(Code 500)")]
    [InlineData(418, null, "418\n(Code 418)")]
    [InlineData(404, null, "Not Found\n(Code 404)")]
    [InlineData(414, null, "Request URI Too Long\n(Code 414)")]
    [InlineData(0, null, "Try Later\n(Code 0)")]
    [InlineData(500, "Server failed to send Dropship Catalog.", "Server failed to send Dropship Catalog.\n(Code 500)")]
    public void A_failure_shows_the_message_given_or_the_name_of_its_status_in_words_or_its_number(short status, string? message, string text) =>
        Assert.Equal(text, HangarMain.ErrorText(status, message));
}
