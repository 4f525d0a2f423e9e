using Engine;

namespace TLServer.Server;

/// <summary>
/// Draws a group for every device-side A/B test at registration, stores the group's identifier and hands
/// the backend a table of test id to group letter.
/// </summary>
public class ClientABTestSystem
{
    public const string AB_TEST_GROUP = "AB_TEST_GROUP";

    ClientABTestScriptable m_clientAB;

    /// <summary>Uniform in [0, max], both ends included; the engine's random source. Tests pin the draw here.</summary>
    internal static Func<float, float> RandomRange = DrawUniform;

    static float DrawUniform(float max) => (float)(Random.Shared.NextDouble() * max);

    internal static void Reset() => RandomRange = DrawUniform;

    /// <summary>The save-data facade (key, sub-key): the "BUCKET_CLIENT_AB" bucket owns the key.</summary>
    static string GetStored(string key, string subKey) => TLCore.Zozidovi.Core?.GetString(key, null, subKey);
    static void SetStored(string key, string value, string subKey) => TLCore.Zozidovi.Core?.SetString(key, value, subKey);

    public void Initialise(ServerInterface serverInterface)
    {
        if (serverInterface != null) m_clientAB = serverInterface.GetClientAB();
    }

    /// <summary>For tests and tools: the tests to draw for.</summary>
    public void Initialise(ClientABTestScriptable asset) => m_clientAB = asset;

    public Dictionary<string, object> AssignGroups()
    {
        if (m_clientAB?.clientABTests == null) return null;
        Dictionary<string, object> result = null;
        foreach (var test in m_clientAB.clientABTests)
        {
            if (test == null || string.IsNullOrEmpty(test.corvaneID) || !test.assignPlayers) continue;
            if (!string.IsNullOrEmpty(GetStored(AB_TEST_GROUP, test.corvaneID))) continue;
            var clientId = SelectGroupForTest(test, out var letter);
            // A draw that chose no group stores and sends nothing for that test.
            if (string.IsNullOrEmpty(clientId))
            {
                Log.Warning("[ClientAB] no group drawn for test \"" + test.corvaneID + "\".");
                continue;
            }
            result ??= new Dictionary<string, object>();
            result[test.corvaneID] = letter;
            SetStored(AB_TEST_GROUP, clientId, test.corvaneID);
        }
        return result;
    }

    public string SelectGroupForTest(ClientABTest test, out string letter)
    {
        char current = 'A';
        var groups = test?.groups ?? new List<ClientABTestGroup>();
        float total = 0f;
        foreach (var g in groups) total += g?.weight ?? 0f;
        float r = RandomRange(total);
        float sum = 0f;
        foreach (var g in groups)
        {
            sum += g?.weight ?? 0f;
            if (r <= sum)
            {
                letter = current.ToString();
                return g?.clientID;
            }
            current++;
        }
        letter = current.ToString();
        return null;
    }

    public string GetGroupIDFromTestID(string testId)
    {
        if (string.IsNullOrEmpty(testId)) return null;
        var stored = GetStored(AB_TEST_GROUP, testId);
        return string.IsNullOrEmpty(stored) ? null : stored;
    }
}
