/*
 * Checks that the two lookup components put the localised text of a key into the label on their
 * object and tell their delegate. The constructor sets up the core, then initialises a TextManager
 * and hands it to the static localisation that the lookups read. Because that state is shared by
 * the process, the class belongs to the "Global state" collection, whose tests do not run in
 * parallel with one another.
 */
using Engine;
using Engine.UI;
using Hoplark.Tests.Startup;
using TLCore.Utils;
using TLLocalisation.Localisation;

namespace Hoplark.Tests.Game.Utils;

[Collection("Global state")]
public class TextLookupTests : IDisposable
{
    readonly StartupFixture m_f = new();

    public TextLookupTests()
    {
        m_f.WithCore(device: new SceneObject(DeviceSettingsManager.OBJECT_NAME).AddComponent<DeviceSettingsManager>());
        var text = new TextManager();
        text.Initialise();
        TLCore.Zozidovi.InitialiseLocalisationZozidovi(text);
    }

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Implements both delegate interfaces with one method, so the same counter can serve either
    /// kind of lookup.
    /// </summary>
    sealed class Counter : UITextLookup.IDelegate, TMPUITextLookUp.IDelegate
    {
        public int Calls;
        public void OnTextLocalised() => Calls++;
    }

    [Fact]
    public void A_label_shows_its_keys_text_once_per_new_key()
    {
        var obj = new SceneObject("Label");
        var label = obj.AddComponent<Text>();
        label.Value = "before";
        var lookup = obj.AddComponent<UITextLookup>();
        var counter = new Counter();
        lookup.SetDelegate(counter);
        Assert.Equal("before", label.Value);   // an empty key is never looked up

        lookup.SetText("FTUE.GoButton");
        // Setting the same key again is ignored: the delegate has been called once, not twice.
        lookup.SetText("FTUE.GoButton");
        Assert.Equal("GO!", label.Value);
        Assert.Equal(1, counter.Calls);

        lookup.SetText("Nowhere.ToBeFound");
        // An unknown key still changes the label. The expected text is asked of the localisation
        // itself, so the test does not fix its wording.
        Assert.Equal(TLCore.Zozidovi.Localisation.GetLocalisedString("Nowhere.ToBeFound"), label.Value);
    }

    [Fact]
    public void The_rich_label_lookup_needs_its_label()
    {
        var bare = new SceneObject("Bare").AddComponent<TMPUITextLookUp>();
        var counter = new Counter();
        bare.SetDelegate(counter);
        // There is no Text on this object, so the call passes quietly: no exception and no
        // callback.
        bare.SetText("FTUE.GoButton");
        Assert.Equal(0, counter.Calls);

        var obj = new SceneObject("Rich");
        var label = obj.AddComponent<Text>();
        label.RichText = true;
        var lookup = obj.AddComponent<TMPUITextLookUp>();
        lookup.SetDelegate(counter);
        lookup.SetText("FTUE.GoButton");
        Assert.Equal("GO!", label.Value);
        // The counter is the one given to the bare lookup, so a total of 1 also shows that the
        // bare lookup added nothing.
        Assert.Equal(1, counter.Calls);
    }
}
