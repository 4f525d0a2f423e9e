using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>The record that describes a pet: its template, icon, pace, kick and sounds.</summary>
public sealed class PetInventoryItem
{
    public string clientID;
    public Template petGO;
    public Sprite petIcon;
    public float petAccelertionRate;
    public float petHitForce;
    public AudioClip petStartAudio;
    public AudioClip petHitAudio;
}
