/*
 * Pins how user and room addresses are built from ids and taken apart again, with the localhost
 * domains written out in the expected values.
 */
using CardClient.Social;

namespace CardClient.Tests.Social;

public sealed class ChatUtilityTests
{
    [Theory]
    [InlineData("42", "42@localhost")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_user_address_is_the_user_id_at_the_chat_domain(string? userId, string expected) =>
        Assert.Equal(expected, ChatUtility.GetUserURI(userId));

    /// <summary>
    /// Without a user the slash goes as well; without a room the whole address is empty, even when
    /// a user is given.
    /// </summary>
    [Theory]
    [InlineData("my room", "42", "my_room@conference.localhost/42")]
    [InlineData("worldwide", "", "worldwide@conference.localhost")]
    [InlineData("", "42", "")]
    public void A_room_address_turns_blanks_into_underscores_and_takes_the_user_as_resource(string roomId, string userId, string expected) =>
        Assert.Equal(expected, ChatUtility.GetRoomURI(roomId, userId));

    /// <summary>
    /// In a room address the user is the resource; with no resource, the whole address comes back
    /// as the user id.
    /// </summary>
    [Theory]
    [InlineData("worldwide@conference.localhost/42", "42", "worldwide", true)]
    [InlineData("worldwide@conference.localhost", "worldwide@conference.localhost", "worldwide", true)]
    [InlineData("42@localhost/res", "42", "", false)]
    [InlineData("42", "42", "", false)]
    [InlineData("", "", "", false)]
    public void User_and_room_ids_are_read_back_from_addresses(string uri, string userId, string roomId, bool isRoom)
    {
        Assert.Equal(userId, ChatUtility.GetUserID(uri));
        Assert.Equal(roomId, ChatUtility.GetRoomID(uri));
        Assert.Equal(isRoom, ChatUtility.IsRoomURI(uri));
    }
}
