/*
 * Checks which addresses SystemDevice.IsOpenable accepts, without opening them: http, https and
 * well-formed mailto addresses pass, while other schemes, relative paths and plain text are
 * refused.
 */
using CardClient.Engine.Platform;

namespace CardClient.Engine.Tests.Platform;

public sealed class SystemDeviceTests
{
    [Theory]
    [InlineData("https://example.com/help", true)]
    [InlineData("http://127.0.0.1:5080/docs", true)]
    [InlineData("mailto:dev%40example.com?subject=Log%20Export&body=a%20b", true)]
    [InlineData("mailto:dev@example.com?body=a b", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("not an address", false)]
    public void The_device_opens_web_pages_and_mail_drafts_and_nothing_else(string url, bool opened) =>
        Assert.Equal(opened, SystemDevice.IsOpenable(url, out _));
}
