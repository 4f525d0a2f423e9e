namespace TLServer.Requests;

/// <summary>The last journal index the backend applied ("mutation_history_data").</summary>
public class MutationHistoryData : ServerObjectDocument
{
    public int currentMutationIndex;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("current_mutation_index", nameof(currentMutationIndex), false);
    }
}
