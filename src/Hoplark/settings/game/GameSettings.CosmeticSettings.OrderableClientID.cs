using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class CosmeticSettings
    {
        /// <summary>A cosmetic's client id with its place in the order.</summary>
        public partial class OrderableClientID : ServerObjectBase, IComparable<OrderableClientID>
        {
            public string clientID;
            public int order;

            protected override void AddMappings()
            {
                AddMapping("clientID", nameof(clientID), false);
                AddMapping("order", nameof(order), false);
            }

            /// <summary>Orders by <see cref="order"/>, ascending.</summary>
            public virtual int CompareTo(OrderableClientID other) => other == null ? 1 : order.CompareTo(other.order);
        }
    }
}
