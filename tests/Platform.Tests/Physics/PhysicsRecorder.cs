/*
 * Logs the contact and trigger callbacks of the object it is attached to, so that tests can assert
 * on them after stepping. Every callback adds a "kind name" line to Calls in order of arrival, and
 * the contact ones go through Note, which also keeps their details in Contacts. Nothing clears the
 * lists, so a test that needs a later span compares counts taken before and after.
 */
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Writes down every contact and trigger call its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Calls = new();
    public readonly List<(string Kind, Collider Other, System.Numerics.Vector3 Normal, System.Numerics.Vector3 Impulse, string Tag)> Contacts = new();

    protected internal override void OnContactEnter(Contact c) => Note("contact-enter", c);
    protected internal override void OnContactStay(Contact c) => Note("contact-stay", c);
    protected internal override void OnContactExit(Contact c) => Note("contact-exit", c);
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("trigger-enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Calls.Add("trigger-stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Calls.Add("trigger-exit " + other.Name);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add("trigger2d-enter " + other.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add("trigger2d-exit " + other.Name);

    void Note(string kind, Contact c)
    {
        Calls.Add(kind + " " + c.Collider.Name);
        Contacts.Add((kind, c.Collider, c.Normal, c.Impulse, c.Tag));
    }

    /// <summary>
    /// Matches by prefix: "trigger" also counts the "trigger2d-" lines, and "trigger-enter Twin"
    /// would count "trigger-enter TwinPart" too. Compare whole lines where one name begins another.
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
