using Hoplark.Tests.Backend;
using TLServer.Requests;

namespace Hoplark.Tests.DataFolderSafety;

/// <summary>
/// The backend client against a hostile fake backend over real HTTP: a redirect to another host never carries a
/// signed request there, and an answer beyond the bound of backend answers fails that send, after which the queue
/// goes on.
/// </summary>
[Collection("Global state")]
public sealed class BackendAnswerSafetyTests : IDisposable
{
    readonly BackendHost m_host = new();
    readonly FakeBackend m_elsewhere = new();

    public void Dispose()
    {
        m_elsewhere.Dispose();
        m_host.Dispose();
    }

    [Theory]
    [InlineData(FakeBackend.Mode.RedirectElsewhere)]
    [InlineData(FakeBackend.Mode.EndlessBody)]
    [InlineData(FakeBackend.Mode.GzipBomb)]
    public void A_hostile_answer_to_registration_fails_that_send_only(FakeBackend.Mode hostile)
    {
        m_host.Fake.RedirectLocation = m_elsewhere.LiveUrl + "users";
        m_host.Fake.Script(hostile, 1, "users");
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done, 60));

        Assert.Empty(m_elsewhere.Requests);
        Assert.True(m_host.Fake.RequestsTo("users").Count >= 2, "the queue did not send again after the hostile answer");
        Assert.False(string.IsNullOrEmpty(server.GetAuthPlayer()?.authPlayerId));
    }
}
