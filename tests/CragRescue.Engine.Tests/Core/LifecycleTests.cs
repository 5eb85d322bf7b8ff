/*
 * Drives a headless host frame by frame and compares the entries in Probe.Journal with the
 * expected order of callbacks. Each test opens its own Launch, which empties that shared journal,
 * then builds objects and calls Step. Small behaviours at the end of the class act or look around
 * inside one callback, where the test body cannot reach. Tests that care about a single phase
 * clear the journal just before it.
 */
using CragRescue.Engine;

namespace CragRescue.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstFrameRunsTheMomentsInTheDocumentedOrder()
    {
        using var l = new Launch(frameDelta: 0.02f); // exactly one physics step per frame
        var o = Launch.Obj("a");
        o.AddComponent<Probe>();
        // Adding a component to an active object runs creation and enabling inside the call,
        // before any frame; start waits for the first step.
        Assert.Equal(new[] { "p.created", "p.enabled" }, Probe.Journal);

        l.Host.Step();
        Assert.Equal(new[] { "p.created", "p.enabled", "p.start", "p.fixed", "p.update", "p.late" }, Probe.Journal);

        Probe.Journal.Clear();
        l.Host.Step();
        Assert.Equal(new[] { "p.fixed", "p.update", "p.late" }, Probe.Journal);
    }

    [Fact]
    public void ObjectCreatedInactiveWakesOnFirstActivationOnly()
    {
        using var l = new Launch();
        var o = Launch.Obj("a");
        // Deactivating comes before AddComponent, which would otherwise journal p.created and
        // p.enabled at once.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        l.Host.Step(3);
        Assert.Empty(Probe.Journal);
        Assert.False(p.IsActiveAndEnabled);

        o.SetActive(true);
        Assert.Equal(new[] { "p.created", "p.enabled" }, Probe.Journal);
        l.Host.Step();
        Assert.Contains("p.start", Probe.Journal);

        Probe.Journal.Clear();
        o.SetActive(false);
        o.SetActive(true);
        l.Host.Step();
        // Per-frame entries are filtered out, so what remains proves that a second activation
        // repeats neither created nor start.
        Assert.Equal(new[] { "p.disabled", "p.enabled" }, Probe.Journal.Where(e => !e.EndsWith(".fixed") && !e.EndsWith(".update") && !e.EndsWith(".late")));
    }

    [Fact]
    public void InactiveParentKeepsChildAsleepUntilTheParentWakes()
    {
        using var l = new Launch();
        var parent = Launch.Obj("parent");
        parent.SetActive(false);
        var child = Launch.Obj("child", parent.Transform);
        // Setting the label after AddComponent is early enough here, because the sleeping parent
        // holds back the child's first journal entry.
        child.AddComponent<Probe>().label = "c";
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        l.Host.Step();
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.created", "c.enabled" }, Probe.Journal);
    }

    [Fact]
    public void BehaviourEnabledAfterItsObjectIsCreatedAtOnceButStartsOnlyWhenEnabled()
    {
        using var l = new Launch();
        var o = Launch.Obj("a");
        // Inside the batch, creation is held until the callback returns, so Enabled is already
        // false when the component wakes. Outside it, AddComponent would have journaled p.enabled
        // before the next line ran.
        l.Host.Runtime.Batch(() =>
        {
            var p = o.AddComponent<Probe>();
            p.Enabled = false;
        });
        l.Host.Step(2);
        Assert.Equal(new[] { "p.created" }, Probe.Journal);

        o.GetComponent<Probe>()!.Enabled = true;
        Assert.Equal(new[] { "p.created", "p.enabled" }, Probe.Journal);
        l.Host.Step();
        // Indexes 0 and 1 hold created and enabled, so index 2 is the first entry the new frame
        // wrote: start comes before any update.
        Assert.Equal("p.start", Probe.Journal[2]);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameWithTheChildren()
    {
        using var l = new Launch();
        var root = Launch.Obj("root");
        // The object is active, so its created and enabled entries were already written as "p.";
        // only later ones carry "r". The same holds for the child below, and the final comparison
        // therefore begins at the first disabled entry.
        root.AddComponent<Probe>().label = "r";
        var child = Launch.Obj("child", root.Transform);
        child.AddComponent<Probe>().label = "c";
        var killer = Launch.Obj("killer").AddComponent<DestroyInUpdate>();
        killer.victim = root;
        var watcher = Launch.Obj("watcher").AddComponent<SeesInLateUpdate>();
        l.Host.Step();

        Assert.True(watcher.sawVictim, "the victim must still exist later in the frame it was destroyed");
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // Equality with null is true for a destroyed object even though the variable still holds a
        // reference.
        Assert.True(root == null);
        Assert.Null(SceneObject.Find("child"));
        var tail = Probe.Journal.SkipWhile(e => !e.EndsWith("disabled")).ToList();
        // Disabling runs from parent to child, destruction from child to parent, and both children
        // and parent are disabled before either is destroyed.
        Assert.Equal(new[] { "r.disabled", "c.disabled", "c.destroyed", "r.destroyed" }, tail);
    }

    [Fact]
    public void CollectionsTellDestroyedObjectsApart()
    {
        using var l = new Launch();
        var a = Launch.Obj("a");
        var b = Launch.Obj("b");
        var list = new List<SceneObject> { a, b };
        SceneObject.Destroy(a);
        SceneObject.Destroy(b);
        l.Host.Step();

        // Both pass for null, yet removing the second one must not take the first.
        Assert.True(list.Remove(b));
        // The list was [a, b]. Had Remove compared with the == operator, b would have matched a at
        // index 0 and left b behind; it goes by Equals, which keeps the two apart.
        Assert.Same(a, Assert.Single(list));
        Assert.DoesNotContain(b, new HashSet<SceneObject> { a });
        Assert.True(a.IsDestroyed && b.IsDestroyed && a == b);
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheOthersStillRun()
    {
        using var l = new Launch();
        Launch.Obj("bad").AddComponent<Throws>();
        Launch.Obj("good").AddComponent<Probe>();
        // The exception must not escape Step, or the test would end here before reaching its
        // assertions.
        l.Host.Step();
        Assert.Contains("p.update", Probe.Journal);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void ObjectsBuiltInABatchSeeTheirWholeTreeWhenCreated()
    {
        using var l = new Launch();
        FindsSiblingWhenCreated? seeker = null;
        l.Host.Runtime.Batch(() =>
        {
            var a = Launch.Obj("a");
            // The seeker looks for a Probe in OnCreate, yet the Probe is added only on the next
            // line. It is found because the batch delays OnCreate until both objects exist.
            seeker = a.AddComponent<FindsSiblingWhenCreated>();
            Launch.Obj("b").AddComponent<Probe>();
        });
        Assert.NotNull(seeker!.found);
    }

    [Fact]
    public void AnObjectSwitchedOnSeesItsWholeSubtreeActiveWhenEnabledAndWakesParentsFirst()
    {
        using var l = new Launch();
        // The tree is page over button and off, with icon under button. Everything is assembled
        // while page is inactive, so no callback has run and the labels set below apply to every
        // entry.
        var page = Launch.Obj("page");
        page.SetActive(false);
        var button = Launch.Obj("button", page.Transform);
        var icon = Launch.Obj("icon", button.Transform);
        var off = Launch.Obj("off", page.Transform);
        off.SetActive(false);
        var seer = page.AddComponent<SeesChildrenWhenEnabled>();
        button.AddComponent<Probe>().label = "button";
        icon.AddComponent<Probe>().label = "icon";
        off.AddComponent<Probe>().label = "off";

        page.SetActive(true);
        // The values stand for button, icon and off, read inside the page's own OnEnable. The
        // first two are already active in the hierarchy at that moment, while off stays inactive
        // through its own flag.
        Assert.Equal(new[] { true, true, false }, seer.seen);
        Assert.Equal(new[] { "button.created", "button.enabled", "icon.created", "icon.enabled" }, Probe.Journal);

        // A page that switches a child off while it wakes keeps that child asleep.
        page.SetActive(false);
        // Clearing after the page is switched off means that any enabled entry found below can
        // only come from the second wake.
        Probe.Journal.Clear();
        seer.hideFirstChild = true;
        page.SetActive(true);
        Assert.False(button.ActiveInHierarchy);
        Assert.DoesNotContain("button.enabled", Probe.Journal);
        Assert.DoesNotContain("icon.enabled", Probe.Journal);
    }

    [Fact]
    public void ComponentLookupsWalkParentsAndChildren()
    {
        using var l = new Launch();
        var root = Launch.Obj("root");
        var mid = Launch.Obj("mid", root.Transform);
        var leaf = Launch.Obj("leaf", mid.Transform);
        var top = root.AddComponent<Probe>();
        var deep = leaf.AddComponent<Probe>();
        // With leaf inactive, lookups reach its Probe only when includeInactive is true; the
        // default skips it, which gives one result from root instead of two.
        leaf.SetActive(false);

        Assert.Same(deep, leaf.GetComponentInParent<Probe>(includeInactive: true)); // its own comes first
        Assert.Same(top, mid.GetComponentInParent<Probe>());
        Assert.Same(top, root.GetComponentInChildren<Probe>());
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.Same(deep, mid.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(root, SceneObject.Find("root"));
        // A slash-separated name is followed from the root down through the children.
        Assert.Same(mid, SceneObject.Find("root/mid"));
        Assert.Null(SceneObject.Find("leaf")); // inactive objects are not found by name
        leaf.Tag = "Ground";
        // Reactivation is needed before the last three lookups: the tag search has to find leaf,
        // and the count rises from one to two.
        leaf.SetActive(true);
        Assert.Same(leaf, SceneObject.FindWithTag("Ground"));
        Assert.Same(top, Component.FindObjectOfType<Probe>()); // depth-first from the roots
        Assert.Equal(2, Component.FindObjectsOfType<Probe>().Length);
    }

    sealed class DestroyInUpdate : Behaviour
    {
        public SceneObject? victim;
        /// <summary>
        /// Clearing victim makes the request happen once. The "is not null" test checks the
        /// reference itself and bypasses the overloaded equality that treats destroyed objects as
        /// null.
        /// </summary>
        protected internal override void OnUpdate() { if (victim is not null) SceneObject.Destroy(victim); victim = null; }
    }

    sealed class SeesInLateUpdate : Behaviour
    {
        public bool sawVictim;
        /// <summary>
        /// The or-assignment keeps an earlier sighting, so a later frame without the child cannot
        /// reset it to false.
        /// </summary>
        protected internal override void OnLateUpdate() => sawVictim |= SceneObject.Find("child") is not null;
    }

    sealed class Throws : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    sealed class SeesChildrenWhenEnabled : Behaviour
    {
        /// <summary>
        /// Starts empty, so the comparison in the test fails if OnEnable never ran.
        /// </summary>
        public bool[] seen = Array.Empty<bool>();
        public bool hideFirstChild;
        protected internal override void OnEnable()
        {
            var kids = SceneObject.Transform;
            // Needs two children, the first with a child of its own; the reading is taken before
            // the optional hiding below, so hiding cannot alter it.
            seen = new[] { kids.GetChild(0).SceneObject.ActiveInHierarchy, kids.GetChild(0).GetChild(0).SceneObject.ActiveInHierarchy,
                kids.GetChild(1).SceneObject.ActiveInHierarchy };
            if (hideFirstChild) kids.GetChild(0).SceneObject.SetActive(false);
        }
    }

    sealed class FindsSiblingWhenCreated : Behaviour
    {
        public Probe? found;
        /// <summary>
        /// Looks once, at creation, and keeps null if no Probe exists by then.
        /// </summary>
        protected internal override void OnCreate() => found = FindObjectOfType<Probe>();
    }
}
