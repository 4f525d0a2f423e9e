using Engine;
using TLCore.SaveData;

namespace TLCore.Interface;

/// <summary>Lets the game add its own buckets to save data.</summary>
public abstract class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
