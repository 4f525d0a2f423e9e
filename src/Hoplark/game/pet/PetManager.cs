using Engine;
using TLCore.Utils;

/// <summary>Creates the pet sidekick from the first entry of its list and answers whether one is present.</summary>
public class PetManager : MonoSingleton<PetManager>
{
    public List<PetInventoryItem> m_pets = new();
    public Transform m_petHolder;
    public PlayerCharacter m_playerCharacter;
    PetSidekick m_activePet;

    protected override void Init() { }

    // Its own wake step, which does nothing, stands in for the singleton's.
    protected override void OnWake() { }

    protected override void OnStart()
    {
        if (m_activePet == null) SwapPet();
    }

    public void SwapPet()
    {
        if (m_pets == null || m_pets.Count == 0 || m_pets[0]?.petGO == null) return;
        var obj = m_pets[0].petGO.Instantiate(m_petHolder);
        m_activePet = obj?.GetComponent<PetSidekick>();
        if (m_activePet == null) return;
        m_activePet.Transform.Rotation = Engine.Rotation.Euler(0f, 180f, 0f);
        m_activePet.Init(m_pets[0], m_playerCharacter);
    }

    public bool IsVIPAndHasPet() => m_activePet != null && !m_activePet.IsDestroyed;

    public PetSidekick GetActivePet() => IsVIPAndHasPet() ? m_activePet : null;
}
