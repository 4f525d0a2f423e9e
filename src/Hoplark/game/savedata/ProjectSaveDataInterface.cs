using TLCore.Interface;
using TLCore.SaveData;

/// <summary>Adds the game's three buckets after the SDK's.</summary>
public sealed class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketUpgrades());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new BucketFTUE());
    }
}
