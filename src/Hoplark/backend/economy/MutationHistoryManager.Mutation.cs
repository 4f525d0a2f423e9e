namespace TLMarket.Market;

public partial class MutationHistoryManager
{
    /// <summary>What an entry changes: a currency balance or an inventory item quantity.</summary>
    public enum ObjectType
    {
        BANK = 0,
        INVENTORY = 1,
    }

    /// <summary>One journal entry, stored as JSON under its own preference key.</summary>
    public class Mutation
    {
        public int mutationIndex;
        public int amount;
        public string type;
        public string description;
        public ObjectType objectType;
        public string objectKey;

        public override string ToString() =>
            "Mutation " + mutationIndex + " " + objectType + " " + objectKey + " " + amount;
    }
}
