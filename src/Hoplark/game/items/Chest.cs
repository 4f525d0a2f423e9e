/*
 * Plays the opening as a chain of callbacks: OpenChest starts the landing clip, its end starts the
 * opening clip, and the end of that unlocks the hat and reports back to the caller.
 * ConfigHatToUnlock has to come first, since the chain unlocks the id it stored.
 */
using Engine;
using TLCore.UI;
using TLCore.Utils;

/// <summary>The chest of a run: carries a hat, lands, opens, and unlocks its hat once open.</summary>
public partial class Chest : BaseBehaviour
{
    public enum ChestType { NORMAL = 0, RARE = 1, NONE = 2 }

    public const string ANIM_CHEST_LAND = "Chest_Land";
    public const string ANIM_CHEST_OPEN = "Chest_Open";
    /// <summary>
    /// Counted from the start of the landing: its clip takes 0.4, which leaves 0.6 of the opening
    /// clip, the moment the lid is fully open.
    /// </summary>
    public const float CHEST_OPEN_SFX_DELAY = 1.0f;

    public UIAnimator m_anim;
    public ChestType m_chestType;
    public Transform m_headParent;
    public SceneObject m_landVFX;
    public SceneObject m_glowVFX;

    SceneObject m_hat;
    string m_clientIDOfChest = "";
    int m_coinsToGive;
    Action m_openedCallback;

    public string ClientIDOfChest => m_clientIDOfChest;
    public int CoinsToGive => m_coinsToGive;
    public SceneObject Hat => m_hat;

    public void ConfigHatToUnlock(string clientID, int coinReward)
    {
        // Null becomes empty, which HandleChestOpened takes as no hat to unlock.
        m_clientIDOfChest = clientID ?? "";
        m_coinsToGive = coinReward;
        var model = HatManager.Instance.GetHatModel(clientID);
        if (model != null) m_hat = model.Instantiate(m_headParent != null ? m_headParent : Transform);
    }

    public void OpenChest(Action finishedCallback)
    {
        StartRoutine(SFXAfterDelay());
        // Stored before Play, which runs the whole chain at once when no clip can play.
        m_openedCallback = finishedCallback;
        Play(ANIM_CHEST_LAND, HandleChestLand);
    }

    public void HandleChestLand()
    {
        if (m_landVFX != null) m_landVFX.SetActive(true);
        Play(ANIM_CHEST_OPEN, HandleChestOpened);
    }

    public void HandleChestOpened()
    {
        // UnlockHat also makes this the worn hat.
        if (!string.IsNullOrEmpty(m_clientIDOfChest)) HatManager.Instance.UnlockHat(m_clientIDOfChest);
        var callback = m_openedCallback;
        // Cleared before the call, so a repeated end of the clip cannot report twice.
        m_openedCallback = null;
        callback?.Invoke();
    }

    public void AnimEventGlowVFX()
    {
        if (m_glowVFX != null) m_glowVFX.SetActive(true);
    }

    public ChestType GetChestType() => m_chestType;

    System.Collections.IEnumerator SFXAfterDelay()
    {
        yield return new WaitSeconds(CHEST_OPEN_SFX_DELAY);
        GameSounds.Play(ItemSounds.ChestOpen);
    }

    // A state that cannot play would never call back, and the run would wait for ever: go on at once then.
    void Play(string state, Action onFinished)
    {
        if (m_anim == null || !m_anim.PlayAnimation(state, onFinished)) onFinished();
    }
}
