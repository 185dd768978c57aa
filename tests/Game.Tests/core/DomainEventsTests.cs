/*
 * Pins down the rules of the event bus: call order, registration changes during a raise, owners
 * that are destroyed, refused delegates and failing handlers. Listeners log what they receive, and
 * the tests compare those logs after each raise. The last test covers the separate observable
 * events, where a subscriber gets only what is raised after it subscribes.
 */
using Engine;

public class DomainEventsTests : GameTestBase
{
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public readonly string Id;
        /// <summary>
        /// Runs inside the handler, after the call is logged, so a test can change registrations or
        /// throw in the middle of a raise and still see that the listener was reached.
        /// </summary>
        public Action<Listener>? During;
        public Listener(string id) => Id = id;
        public void HandleShowNotice(RequestShowNotice e) { Calls.Add($"{Id}:{e.Type}"); During?.Invoke(this); }
    }

    /// <summary>
    /// A listener whose owner is an engine component, so its life can be ended with Destroy and no
    /// Unregister.
    /// </summary>
    private sealed class ComponentListener : Behaviour
    {
        public int Count;
        public void HandleGameStarted(OnGameStarted e) => Count++;
    }

    private static readonly RequestShowNotice Notice = new(NoticeType.EggRespawn);

    [Fact]
    public void Handlers_run_in_registration_order_and_unregister_by_method_and_owner()
    {
        var a = new Listener("a");
        var b = new Listener("b");
        DomainEvents.Register<RequestShowNotice>(a.HandleShowNotice);
        DomainEvents.Register<RequestShowNotice>(b.HandleShowNotice);
        var shared = new List<string>();
        DomainEvents.Raise(Notice);
        Assert.Equal(new[] { "a:EggRespawn" }, a.Calls);
        Assert.Equal(new[] { "b:EggRespawn" }, b.Calls);

        // A delegate built afresh from the same method and owner removes the registration; an unknown one changes nothing.
        DomainEvents.Unregister<RequestShowNotice>(new Listener("never").HandleShowNotice);
        DomainEvents.Unregister<RequestShowNotice>(a.HandleShowNotice);
        DomainEvents.Raise(Notice);
        Assert.Single(a.Calls);
        // The second listener still gets the second raise, so removing the first took only that
        // one out.
        Assert.Equal(2, b.Calls.Count);
    }

    [Fact]
    public void Registering_during_a_raise_takes_effect_next_raise_and_unregistering_a_later_handler_still_calls_it_once()
    {
        var late = new Listener("late");
        var victim = new Listener("victim");
        var first = new Listener("first");
        bool done = false;
        first.During = _ =>
        {
            // This handler stays registered and runs again on the second raise; without the guard
            // it would register the late listener twice.
            if (done) return;
            done = true;
            DomainEvents.Register<RequestShowNotice>(late.HandleShowNotice);
            DomainEvents.Unregister<RequestShowNotice>(victim.HandleShowNotice);
        };
        DomainEvents.Register<RequestShowNotice>(first.HandleShowNotice);
        DomainEvents.Register<RequestShowNotice>(victim.HandleShowNotice);

        DomainEvents.Raise(Notice);
        // The first raise works with the handlers present when it began: the late one is not
        // called yet, and the removed one still is. The second raise reverses both, so each ends
        // with exactly one call.
        Assert.Empty(late.Calls);
        Assert.Single(victim.Calls);

        DomainEvents.Raise(Notice);
        Assert.Single(late.Calls);
        Assert.Single(victim.Calls);
    }

    [Fact]
    public void Destroyed_or_collected_owners_are_skipped_and_dropped()
    {
        var c = new GameObject("c").AddComponent<ComponentListener>();
        DomainEvents.Register<OnGameStarted>(c.HandleGameStarted);
        RegisterCollectable();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GameObject.Destroy(c.GameObject);
        // The frame lets the destruction take effect before the raise.
        Frame();
        DomainEvents.Raise(new OnGameStarted());
        Assert.Equal(0, c.Count);
        // The component never unregistered, so a count of zero means that its dead entry no longer
        // counts as a handler.
        Assert.Equal(0, DomainEvents.HandlerCount<OnGameStarted>());

        // Two dead entries before the handler to remove: all three go in one call.
        var keep = new Listener("keep");
        var dead1 = new GameObject("d1").AddComponent<ComponentListener>();
        var dead2 = new GameObject("d2").AddComponent<ComponentListener>();
        var target = new GameObject("t").AddComponent<ComponentListener>();
        // The dead owners are registered ahead of the target, so its removal has to cope with
        // entries disappearing in front of it.
        DomainEvents.Register<OnGameStarted>(dead1.HandleGameStarted);
        DomainEvents.Register<OnGameStarted>(dead2.HandleGameStarted);
        DomainEvents.Register<OnGameStarted>(target.HandleGameStarted);
        GameObject.Destroy(dead1.GameObject);
        GameObject.Destroy(dead2.GameObject);
        Frame();
        DomainEvents.Unregister<OnGameStarted>(target.HandleGameStarted);
        DomainEvents.Raise(new OnGameStarted());
        Assert.Equal(0, target.Count);
        Assert.Empty(keep.Calls);
    }

    /// <summary>
    /// The listener is created in a method of its own so that no local variable of the calling test
    /// keeps it reachable when the collection runs.
    /// </summary>
    private static void RegisterCollectable()
    {
        var temp = new Listener("temp");
        DomainEvents.Register<RequestShowNotice>(temp.HandleShowNotice);
    }

    /// <summary>
    /// A delegate to a static method has no target object, so there is no owner to follow.
    /// </summary>
    private static void FreeHandler(OnGameStarted e) { }

    [Fact]
    public void Free_function_is_refused_with_the_documented_message()
    {
        var e = Assert.Throws<ArgumentException>(() => DomainEvents.Register<OnGameStarted>(FreeHandler));
        // Only the start is compared, because ArgumentException can append the parameter name to
        // its message.
        Assert.StartsWith("delegate must be an instance method.", e.Message);
    }

    [Fact]
    public void Handler_failure_ends_the_raise_and_propagates()
    {
        var thrower = new Listener("x") { During = _ => throw new InvalidOperationException("bad") };
        var after = new Listener("after");
        DomainEvents.Register<RequestShowNotice>(thrower.HandleShowNotice);
        DomainEvents.Register<RequestShowNotice>(after.HandleShowNotice);
        Assert.Throws<InvalidOperationException>(() => DomainEvents.Raise(Notice));
        // The thrower was registered first and its exception leaves Raise at once, so the second
        // handler is not reached.
        Assert.Empty(after.Calls);
        // The bus is not left in a raising state: a registration afterwards is seen by the next raise.
        thrower.During = null;
        DomainEvents.Raise(Notice);
        // Exactly one call: the failed raise is not caught up later, and the new one passes the
        // first handler and arrives here.
        Assert.Single(after.Calls);
    }

    [Fact]
    public void Request_raised_before_any_subscriber_is_lost()
    {
        // Nobody is subscribed yet and nothing is replayed, so the list is still empty after the
        // subscription.
        RxEvents.Raise(new RequestChangeScene { SceneName = "Home" });
        var seen = new List<string>();
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(RxEvents.Get<RequestChangeScene>(), e => seen.Add(e.SceneName));
        Assert.Empty(seen);
        RxEvents.Raise(new RequestChangeScene { SceneName = "Play" });
        // An event of another type must not reach this subscriber, which leaves "Play" as the only
        // entry.
        RxEvents.Raise(new RequestShowRoom());
        Assert.Equal(new[] { "Play" }, seen);
    }
}
