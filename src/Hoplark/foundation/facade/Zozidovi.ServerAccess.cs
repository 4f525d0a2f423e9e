namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The backend; no player and no identity until the backend client exists.</summary>
    public sealed class ServerAccess
    {
        public void WriteOutCache() { }
        public bool GetHasAuthPlayer() => !string.IsNullOrEmpty(GetPlayerID());
        public string GetPlayerID() => null;
        public string GetInstallID() => null;
        public string GetPlatformID() => null;
        public bool GetIsLiveEnvironment() => false;
        public string GetClientABGroupIDFromTestID(string testID) => null;
    }
}
