/*
 * Checks how BackendConfig.Load turns variable lookups, passed in as a delegate so the process
 * environment stays out of it, into base URLs.
 */
using TLServer.Server;

namespace Hoplark.Tests.Backend;

public class BackendConfigTests
{
    [Fact]
    public void The_shipped_configuration_names_no_host()
    {
        var config = BackendConfig.Load(_ => null);
        Assert.Equal("", config.LiveBaseUrl);
        Assert.Equal("", config.TestBaseUrl);
        Assert.False(string.IsNullOrEmpty(config.GameId));
        Assert.Equal(HTTP.Request.DEFAULT_STALL_LIMIT_SECONDS, config.SendStallLimitSeconds);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5050/", "http://127.0.0.1:5050/")]
    [InlineData("http://127.0.0.1:5050/base", "http://127.0.0.1:5050/base/")]
    [InlineData("https://backend.example.org:743/", "https://backend.example.org:743/")]
    [InlineData("ftp://127.0.0.1/", "")]
    [InlineData("not a url", "")]
    [InlineData("http://h/?q=1", "")]
    public void Environment_variables_set_whole_base_urls(string value, string expected)
    {
        // Only the live variable answers, so the test URL stays empty in each row. An accepted
        // value gains a missing trailing slash, as /base becomes /base/; ftp, plain text or a
        // query string gives an empty URL.
        var config = BackendConfig.Load(name => name == BackendConfig.LIVE_URL_VARIABLE ? value : null);
        Assert.Equal(expected, config.LiveBaseUrl);
        Assert.Equal("", config.TestBaseUrl);
    }
}
