/*
 * Runs gated scene loads through a FlowRig and checks what becomes of the load, the stored count
 * and the advert. The rig starts one load short of an advert, so a single load with ads: true
 * reaches one. Tests ask the driver or a Sceneloader for a scene, run frames, then read the
 * recorded scenes and advert events. CountingProvider plays the advert network: its fields choose
 * silence, an error or a pool thread, and its Ad raises its events through the provider's Send.
 */
using Deepwake.Engine;
using Deepwake.Game.Tests.Core;

namespace Deepwake.Game.Tests.Scenes;

public sealed class AdvertGateTests(SharedContent content) : IClassFixture<SharedContent>
{
    public static TheoryData<string> Providers => ["never answers", "fails to load", "fails to show", "answers off the main thread", "the local card"];

    [Theory]
    [MemberData(nameof(Providers))]
    public void A_gated_load_always_activates_and_its_advert_answers_once_on_the_main_thread(string kind)
    {
        using var log = Log.Capture();
        var mainThread = Environment.CurrentManagedThreadId;
        // The rig calls this factory for each scene it builds, so Alpha and Beta get separate
        // provider components.
        using var rig = new FlowRig(content, () => Provider(kind));
        var answers = new List<(string Answer, int Thread)>();
        rig.Adverts.OnAdClosedEvent.AddListener(() => answers.Add(("closed", Environment.CurrentManagedThreadId)));
        rig.Adverts.OnAdFailedToShowEvent.AddListener(() => answers.Add(("failed", Environment.CurrentManagedThreadId)));

        // The game's clock runs far ahead of the wall's here: let a pool thread's answer to the first load come in.
        var offThread = kind == "answers off the main thread";
        // The loop ends once the manager reports a loaded advert, or after 20 real seconds. The
        // frame lets the world take in the answer and the sleep gives the pool thread real time to
        // send it.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (offThread && !rig.Adverts.intersitial && wall.Elapsed.TotalSeconds < 20)
        {
            rig.Run(1);
            Thread.Sleep(1);
        }

        rig.Driver.TransitionToScene(FlowRig.Beta, waitUntilReady: false, ads: true);
        // The frame limit turns a load that is never let in into a failed assertion below instead
        // of an endless test.
        for (var i = 0; i < 6000 && rig.Loaded.Count == 0; i++)
        {
            rig.Run(1);
            if (offThread)
            {
                Thread.Sleep(1);
            }
        }

        Assert.Equal([FlowRig.Beta], rig.Loaded);
        // A provider that stays silent or cannot load must still end as "failed", though it never
        // hands over an advert that could say so.
        var answer = kind is "answers off the main thread" or "the local card" ? "closed" : "failed";
        // Comparing the whole list checks three things at once: which answer came, that it came
        // once, and that the listener ran on the main thread even when the provider answered from
        // the pool.
        Assert.Equal([(answer, mainThread)], answers);
        Assert.Equal(answer == "failed" ? 1 : 0, log.Count(LogLevel.Warning, "Interstitial ad failed to show"));
        // The rig stored Every - 1 beforehand, so this load completes the round and the count
        // starts again at zero, even when the advert failed.
        Assert.Equal(0, rig.StoredCount);
        rig.Settle();
        Assert.True(rig.Driver.CanTransition());
    }

    [Theory]
    [InlineData(0, true, new[] { 1, 2, 3, 0, 1, 2, 3, 0 })]
    [InlineData(1, false, new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Every_fourth_gated_load_shows_an_advert_unless_adverts_are_off_and_the_count_runs_on_regardless(int removeAd, bool shows, int[] counts)
    {
        using var rig = new FlowRig(content);
        rig.World.Settings.SetInt(Game.AdvertGate.RemoveAdKey, removeAd);
        // Removes the Every - 1 that the rig stored, so the first load here is number one of a
        // round.
        rig.World.Settings.DeleteKey(Game.AdvertGate.CountKey);
        rig.Driver.CountDown();
        rig.Driver.Count = 0;
        var opened = 0;
        rig.Adverts.OnAdOpeningEvent.AddListener(() => opened++);

        var stored = new List<int>();
        for (var i = 0; i < counts.Length; i++)
        {
            // The rig stands in Alpha, so even steps go to Beta and odd ones back to Alpha; a load
            // never asks for the scene it is already in.
            rig.Driver.TransitionToScene(i % 2 == 0 ? FlowRig.Beta : FlowRig.Alpha, waitUntilReady: false, ads: true);
            rig.Settle();
            stored.Add(rig.StoredCount);
        }

        Assert.Equal(counts, stored);
        // Eight loads pass the fourth and the eighth, hence two adverts. With adverts off the
        // stored count climbs to 8 without returning to zero.
        Assert.Equal(shows ? 2 : 0, opened);
        Assert.Equal(counts.Length, rig.Loaded.Count);
    }

    [Fact]
    public void A_second_advert_manager_goes_without_starting_its_provider_and_the_first_keeps_its_advert()
    {
        var providers = new List<CountingProvider>();
        using var rig = new FlowRig(content, () =>
        {
            var provider = new CountingProvider();
            providers.Add(provider);
            return provider;
        });
        var first = rig.Adverts;

        // Beta's build brings its own manager and provider, which makes the second entry in the
        // list. The load is not gated, so it does not use up the advert the first manager holds.
        rig.Driver.TransitionToScene(FlowRig.Beta, waitUntilReady: false, ads: false);
        rig.Settle();

        Assert.Same(first, rig.Adverts);
        Assert.Equal(2, providers.Count);
        Assert.Equal((1, 0), (providers[0].Initializations, providers[1].Initializations));
        Assert.True(providers[1].IsDestroyed);
        Assert.True(first.intersitial);
    }

    [Fact]
    public void A_scene_loader_stops_listening_when_it_goes_and_allowing_without_a_held_load_does_nothing()
    {
        using var rig = new FlowRig(content);
        // A baseline, because other objects in the rig may listen to the same event.
        var before = rig.Adverts.OnAdClosedEvent.ListenerCount;
        var loader = rig.World.CreateObject("Loader").AddComponent<Sceneloader>();
        rig.Run(1);
        Assert.Equal(before + 1, rig.Adverts.OnAdClosedEvent.ListenerCount);

        // No load is held at this point, so the call must leave the recorded scenes empty.
        loader.AllowScene();
        loader.SceneObject.Destroy();
        rig.Run(1);

        Assert.Equal(before, rig.Adverts.OnAdClosedEvent.ListenerCount);
        Assert.Empty(rig.Loaded);
    }

    [Fact]
    public void The_scene_loader_holds_its_gated_load_behind_the_card_and_lets_it_in_when_the_card_closes()
    {
        using var rig = new FlowRig(content);
        var loader = rig.World.CreateObject("Loader").AddComponent<Sceneloader>();
        rig.Run(1);
        // Puts the loader one short of an advert, so the next loadsc is the one that shows the
        // card.
        loader.Count = Game.AdvertGate.Every - 1;

        loader.loadsc(FlowRig.Beta);
        // Sixty frames are about one second, while the rig's card is set to two, so the card is
        // still up and the load still held.
        rig.Run(60);
        Assert.Empty(rig.Loaded);
        Assert.True(rig.Adverts.GetComponent<LocalInterstitialProvider>()!.IsShowing);

        rig.Input.Press(Engine.Input.KeyCode.Space);
        rig.Run(2);

        Assert.Equal([FlowRig.Beta], rig.Loaded);
    }

    private static Component Provider(string kind) => kind switch
    {
        "never answers" => new CountingProvider { Answer = false },
        "fails to load" => new CountingProvider { LoadError = "no fill" },
        "fails to show" => new CountingProvider { ShowError = "the view went away" },
        "answers off the main thread" => new CountingProvider { OffThread = true },
        _ => new LocalInterstitialProvider { Seconds = 1f },
    };

    /// <summary>A provider that answers as told: never, with an error, or from a pool thread; it counts its starts.</summary>
    private sealed class CountingProvider : Component, IInterstitialProvider
    {
        /// <summary>
        /// When false, neither Initialize nor Load calls back, so the manager is left waiting
        /// without an error.
        /// </summary>
        public bool Answer = true;

        public bool OffThread;

        public string? LoadError;

        public string? ShowError;

        public int Initializations;

        public bool NetworkReachable => true;

        /// <summary>
        /// The start is counted before the answer is decided, so a silent provider still shows that
        /// it was started.
        /// </summary>
        public void Initialize(Action completed)
        {
            Initializations++;
            if (Answer)
            {
                Send(completed);
            }
        }

        public void Load(string adUnitId, Action<IInterstitialAd?, string?> completed)
        {
            if (Answer)
            {
                // The callback gets either an advert and a null error, or a null advert and the
                // error text.
                Send(() => completed(LoadError is null ? new Ad(this) : null, LoadError));
            }
        }

        /// <summary>
        /// Answers inside the caller's own call, or from a pool thread that nobody waits for. The
        /// second way is what makes the tests sleep between frames.
        /// </summary>
        private void Send(Action answer)
        {
            if (OffThread)
            {
                Task.Run(answer);
            }
            else
            {
                answer();
            }
        }

        private sealed class Ad(CountingProvider provider) : IInterstitialAd
        {
            public event Action? Opened;

            public event Action? Closed;

            public event Action? ImpressionRecorded;

            public event Action? Clicked;

            public event Action<string>? FailedToShow;

            public event Action<string, long>? Paid;

            public string ResponseInfo => "test";

            public bool CanShowAd() => true;

            /// <summary>
            /// The whole sequence goes through one Send, so its events keep their order on one
            /// thread. With ShowError set, FailedToShow is the only event raised.
            /// </summary>
            public void Show() => provider.Send(() =>
            {
                if (provider.ShowError is { } error)
                {
                    FailedToShow?.Invoke(error);
                    return;
                }

                Opened?.Invoke();
                ImpressionRecorded?.Invoke();
                Paid?.Invoke("EUR", 1200);
                Clicked?.Invoke();
                Closed?.Invoke();

                // A late, second answer is not a second release.
                FailedToShow?.Invoke("late");
            });

            public void Destroy()
            {
            }
        }
    }
}
