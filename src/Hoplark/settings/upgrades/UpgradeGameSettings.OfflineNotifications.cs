using TLServer.Requests;

public partial class UpgradeGameSettings
{
    /// <summary>One while-away notification: its delay (ms) after the pause and its localisation keys.</summary>
    public partial class OfflineNotifications : ServerObjectBase
    {
        public long timeInMilliSeconds;
        public string title;
        public string message;

        protected override void AddMappings()
        {
            AddMapping("timeInMilliSeconds", nameof(timeInMilliSeconds), false);
            AddMapping("title", nameof(title), false);
            AddMapping("message", nameof(message), false);
        }
    }
}
