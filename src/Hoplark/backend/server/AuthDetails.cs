/*
 * Keeps the installation's identity in memory and mirrors it in the preference store under keys
 * equal to the property names. LoadFromPlayerPreferences fills the properties and
 * SaveToPlayerPreferences writes them back. SaveAuth takes a new player from a registration answer
 * and saves at once, whereas initAuthInstallId changes memory alone and needs a save afterwards.
 */
using System.Globalization;
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>The stored identity of this installation and of its backend player.</summary>
public sealed class AuthDetails
{
    public string authCreationKey { get; set; } = "";
    public string authPlayerId { get; set; } = "";
    public string authInstallId { get; set; } = "";
    public string authGameEditionId { get; set; } = "";
    public string authGameEditionVersion { get; set; } = "";
    public string facebookAccessToken { get; set; } = "";
    public string authResourceVariant { get; set; } = "";
    public bool freezeRequests { get; set; }

    public void LoadFromPlayerPreferences()
    {
        authCreationKey = BackendPlatform.GetString("authCreationKey");
        authPlayerId = BackendPlatform.GetString("authPlayerId");
        authInstallId = BackendPlatform.GetString("authInstallId");
        authGameEditionId = BackendPlatform.GetString("authGameEditionId");
        authGameEditionVersion = BackendPlatform.GetString("authGameEditionVersion");
        facebookAccessToken = BackendPlatform.GetString("facebookAccessToken");
        authResourceVariant = BackendPlatform.GetString("authResourceVariant");
        // The flag is stored as a number: 1 means frozen, while 0, a missing key or another number
        // means not frozen.
        freezeRequests = BackendPlatform.GetInt("freezeRequests", 0) == 1;
    }

    /// <summary>Writes all but the resource variant, which nothing in the system writes, and flushes.</summary>
    public void SaveToPlayerPreferences()
    {
        BackendPlatform.SetString("authCreationKey", authCreationKey ?? "");
        BackendPlatform.SetString("authPlayerId", authPlayerId ?? "");
        BackendPlatform.SetString("authInstallId", authInstallId ?? "");
        BackendPlatform.SetString("authGameEditionId", authGameEditionId ?? "");
        BackendPlatform.SetString("authGameEditionVersion", authGameEditionVersion ?? "");
        BackendPlatform.SetString("facebookAccessToken", facebookAccessToken ?? "");
        BackendPlatform.SetInt("freezeRequests", freezeRequests ? 1 : 0);
        BackendPlatform.SavePreferences();
    }

    /// <summary>Stores the new player's id and creation key from the answer that created it.</summary>
    public void SaveAuth(ResponseObjectHandler handler)
    {
        // The player id is the first id in the answer's order, so a null handler or an empty order
        // ends in the warning below.
        var playerId = handler?.GetObjectId();
        if (string.IsNullOrEmpty(playerId))
        {
            // Without the new player's id nothing is stored: the next start registers again.
            Engine.Log.Warning("[AuthDetails] registration answer without a player id; identity not stored.");
            return;
        }
        authPlayerId = playerId;
        authCreationKey = handler.GetCreationKey() ?? "";
        // Read again from the preferences because saving leaves this key out; the property then
        // agrees with the store.
        authResourceVariant = BackendPlatform.GetString("authResourceVariant");
        SaveToPlayerPreferences();
    }

    public void initAuthInstallId(int seed)
    {
        // The id is derived from the current epoch milliseconds and the seed, so a later call
        // gives a different id. Invariant culture keeps the number texts independent of the
        // device's locale.
        authInstallId = Crypto.GetHMAC(TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));
    }

    public void Logout()
    {
        // This empties the whole preference store, including keys that other code keeps there. The
        // properties here keep their values until LoadFromPlayerPreferences runs again.
        BackendPlatform.DeleteAllPreferences();
        BackendPlatform.SavePreferences();
    }

    /// <summary>The creation key is a secret: never part of any text.</summary>
    public override string ToString() =>
        $"AuthDetails(player: {(string.IsNullOrEmpty(authPlayerId) ? "none" : authPlayerId)}, install: {authInstallId}, edition: {authGameEditionId} {authGameEditionVersion}, creation key: {(string.IsNullOrEmpty(authCreationKey) ? "none" : "set")}, frozen: {freezeRequests})";
}
