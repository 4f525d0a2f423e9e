/*
 * Checks how the counter service's base URLs are chosen: a usable variable wins and gains a
 * closing slash, while a missing, malformed, non-HTTP or query-carrying one gives the empty host
 * of the shipped file.
 */
using TLXPromo.LowLatency;

namespace Hoplark.Tests.Counters;

public class CountersConfigTests
{
    [Theory]
    [InlineData(null, null, "", "")]                                                        // shipped: no host
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5001/t", "http://127.0.0.1:5000/", "http://127.0.0.1:5001/t/")]
    [InlineData("ftp://example.com/", "not a url", "", "")]                                  // refused, back to the file's empty hosts
    [InlineData("https://c.example.com:743/?x=1", " ", "", "")]                              // a query is refused
    public void Environment_variables_set_whole_base_urls_over_the_shipped_file(string live, string test, string expectLive, string expectTest)
    {
        // The lookup is passed in as a function, so no real environment variable is read or
        // changed.
        var config = XPromoCountersConfig.Load(name => name switch
        {
            XPromoCountersConfig.LIVE_URL_VARIABLE => live,
            XPromoCountersConfig.TEST_URL_VARIABLE => test,
            _ => null,
        });
        Assert.Equal(expectLive, config.LiveBaseUrl);
        Assert.Equal(expectTest, config.TestBaseUrl);
    }
}
