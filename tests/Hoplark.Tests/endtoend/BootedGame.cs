using Engine;
using Engine.Input;
using Engine.UI;
using Hoplark.Tests.Foundation;
using TLCore;
using TLMarket.Market;

namespace Hoplark.Tests.EndToEnd;

/// <summary>The real game booted through its start-up scene into the main scene, and a finger to tap it with.</summary>
internal static class BootedGame
{
    /// <summary>
    /// Boots to the start screen. With <paramref name="answerConsent"/> the player agrees on the first boot's
    /// consent card and closes its follow-up; without, the card is left open. Answers the finger.
    /// </summary>
    public static ScriptedPointerSource Boot(TestHost host, bool answerConsent = true)
    {
        var loop = host.Loop;
        StartupScene.Register(loop);
        MainScene.Register(loop);
        loop.Scenes.Load(StartupScene.NAME);
        loop.Step();
        Assert.NotNull(SceneObject.FindFirstOfType<Bootstrap>());

        // The market step of start-up, when start-up has none yet (the economy's manager, offline here).
        if (Zozidovi.Market == null)
        {
            var market = new MarketManager();
            Zozidovi.InitialiseMarketZozidovi(market);
            market.Initialise(null);
        }

        // The splash lets the main scene in once the settings wait is over.
        Assert.True(loop.StepUntil(() => SceneObject.FindFirstOfType<StartScreen>() != null, 2000), "the start screen never came");
        var pointer = ScriptedPointerSource.Attach(loop);
        loop.Step(5);
        if (!answerConsent) return pointer;

        // With no region known the consent rules apply: the first boot asks, and the player agrees.
        var consent = SceneObject.FindFirstOfType<TLGDPR.UI.PopUpGDPR>();
        if (consent != null)
        {
            Tap(loop, pointer, Child<Button>(consent, "Card/AcceptGroup/TickBox"));
            Tap(loop, pointer, Child<Button>(consent, "Card/AcceptGroup/OkButton"));
            Tap(loop, pointer, Child<Button>(consent, "Card/RevokeGroup/CloseButton"));
            loop.Step(30);
            Assert.True(Zozidovi.GDPR.HasGivenConsent());
        }
        return pointer;
    }

    public static void Tap(EngineLoop loop, ScriptedPointerSource pointer, Component target)
    {
        pointer.Tap((RectTransform)target.Transform);
        loop.Step(3);
    }

    public static T Child<T>(Component root, string path) where T : class => root.Transform.Find(path)?.SceneObject.GetComponent<T>();
}
