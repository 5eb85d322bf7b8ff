/*
 * Plays real levels through PlayedLevel and snaps chain links, by a swipe or by calling Break
 * directly, then checks what the break does to the bodies, hinges and counters around the chain.
 * One set of tests works on level 15's single chain, another adds a hand-built Pair to that
 * running level, and the last uses the bomb in level 39. Tests that break a link first let 1.2
 * seconds pass, because ChainController settles its bottom link about one second in. Objects that
 * a break may destroy are fetched before the stroke, so the later checks still have a reference to
 * them.
 */
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Data;
using CragRescue.Engine.Physics;
using CragRescue.Game.Tests.Level;

namespace CragRescue.Game.Tests.Ropes;

/// <summary>Iron chains snapped under the finger, in the real level 15 (a climber on one chain).</summary>
public class ChainTests
{
    static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Counts links from 1 at the top, while GetChild counts from 0. The numbers shift once a link
    /// is gone: after link 4 breaks, Link(chain, 4) returns the former link 5.
    /// </summary>
    static SceneObject Link(SceneObject chain, int n) => chain.Transform.GetChild(n - 1).SceneObject;

    [Fact]
    public void ALoneChainLetsItsClimberGoAtTheLinkTheFingerCrosses()
    {
        using var l = new PlayedLevel(15);
        l.Seconds(1.2f);
        var chain = SceneObject.Find("Level15/Chain")!;
        var controller = chain.GetComponent<ChainController>()!;
        // Taken before the break, so the later checks look at the same body whatever the break
        // does to the controller.
        var holder = controller.connectedBody!;
        Assert.Equal(10, controller.childChain.Count);
        Assert.Same(Link(chain, 10), controller.lastChainObj);

        // A mouse that only hovers over the chain breaks nothing: the finger has to be down.
        var link4 = Link(chain, 4);
        l.Host.MoveWorld(link4.Transform.Position);
        l.Seconds(0.3f);
        Assert.False(link4.IsDestroyed);
        Assert.Equal(CharacterController.PlayerState.hanging, l.Character.myPlayerState);

        // Read again after the hover, since a hanging chain can move in 0.3 s. The stroke runs 1.5
        // units to either side of this point.
        var at = link4.Transform.Position;
        l.Swipe(at + V(-1.5f, 0), at + V(1.5f, 0));
        Assert.True(link4.IsDestroyed);
        Assert.Equal(9, chain.Transform.ChildCount);
        // Only the broken link was entered; the nine that remain can still be snapped.
        Assert.All(Enumerable.Range(1, 9), i => Assert.False(chain.Transform.GetChild(i - 1).SceneObject.GetComponent<ChainLink>()!.hasEntered));
        Assert.False(holder.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(holder.GetComponent<HingeJoint>());
        // A lone chain sets its holder's mass to 1500 on release. The tests with two chains check
        // that the bar does not get this mass.
        Assert.Equal(1500f, holder.GetComponent<Rigidbody>()!.Mass);
        Assert.False(l.Character.myRgb!.IsKinematic);
        Assert.True(l.Character.myRgb.UseGravity);
        Assert.Equal(1, LineDrawScript.mee!.cutIndex); // the hint moves on as for a cut rope

        // The links above stay hung from the peg; the climber lands and runs.
        Assert.True(l.Host.StepUntil(() => l.Character.myPlayerState == CharacterController.PlayerState.running, 240));
        Assert.InRange(Link(chain, 1).Transform.Position.Y, 9.2f, 9.8f);

        // The loose links below the break fall through the ground and are gone once out of sight.
        l.Seconds(3);
        // Ten links less the broken fourth and the six below it leave links 1 to 3.
        Assert.Equal(3, chain.Transform.ChildCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(chain.Transform.GetChild(i).Position.Y > 8.5f));
    }

    [Theory]
    [InlineData(new[] { 10 }, 4, 10)]    // the bottom link is marked: it is found one second in
    [InlineData(new int[0], 4, 4)]       // nothing marked: the level's own choice stays
    [InlineData(new[] { 7, 10 }, 4, 7)]  // the first marked link in child order wins
    public void TheBottomLinkIsTheFirstMarkedOneASecondIn(int[] marked, int sceneValue, int expected)
    {
        using var l = new PlayedLevel(15);
        var chain = Prefabs.Instantiate("Chain");
        chain.Transform.Position = V(8, 11);
        // Sets the flag on all ten links, so marks that come with the prefab cannot decide the
        // result.
        for (int i = 1; i <= 10; i++) Link(chain, i).GetComponent<ChainLink>()!.lastChain = marked.Contains(i);
        var controller = chain.GetComponent<ChainController>()!;
        controller.lastChainObj = Link(chain, sceneValue);
        // Stops short of the one-second mark to show that the scene's value still stands; the next
        // 0.2 s carry the clock past it, to 1.1 s.
        l.Seconds(0.9f);
        Assert.Same(Link(chain, sceneValue), controller.lastChainObj);
        l.Seconds(0.2f);
        Assert.Same(Link(chain, expected), controller.lastChainObj);
    }

    /// <summary>Two chains of one group holding a bar between them; a lamp hangs from the group's spreader.</summary>
    sealed class Pair
    {
        public MutualConnectionController Group = null!;
        public SceneObject Main = null!, Other = null!, Bar = null!, Rider = null!, Spreader = null!, Lamp = null!;
        public HingeJoint HingeMain = null!, HingeOther = null!;

        /// <summary>
        /// The order matters: the bar must exist before the chains, which take it as their
        /// connected body, and the chains before the hinges, which attach to their tenth links.
        /// </summary>
        public Pair()
        {
            var g = new SceneObject("Pair");
            Group = g.AddComponent<MutualConnectionController>();
            Group.connectedRopes = 2;
            Bar = new SceneObject("Bar");
            Bar.Transform.Position = V(7.5f, 11 - 3.74f);
            var body = Bar.AddComponent<Rigidbody>();
            // Holds the bar still until a chain breaks. The first break clears this flag, and from
            // then on the remaining hinge carries the bar.
            body.IsKinematic = true;
            Bar.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 0.2f, 0.3f);
            Main = Chain(g, "Main", 5.5f, true);
            Other = Chain(g, "Other", 9.5f, false);
            // The anchors are relative to the bar at x 7.5, so -2 and 2 land at 5.5 and 9.5, right
            // under the two chains.
            HingeMain = Hinge(Bar, Main, -2f);
            HingeOther = Hinge(Bar, Other, 2f);
            var ropes = Bar.AddComponent<RopesConnections>();
            ropes.multipleRopes = true;
            ropes.allHingJoints = new HingeJoint?[] { HingeMain, HingeOther };
            // A kinematic child of the bar that shows when the load is really released: it stays
            // kinematic after the first break and is freed by the second.
            Rider = new SceneObject("Rider", Bar.Transform);
            Rider.Transform.LocalPosition = V(0, -0.8f);
            var rb = Rider.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;

            Spreader = new SceneObject("Spreader");
            Spreader.Transform.Position = V(7.5f, 9.5f);
            // Kinematic, so the lamp has a fixed body to hang from until a break destroys the
            // spreader.
            Spreader.AddComponent<Rigidbody>().IsKinematic = true;
            Lamp = new SceneObject("Lamp");
            Lamp.Transform.Position = V(7.5f, 8.8f);
            Lamp.AddComponent<Rigidbody>();
            Lamp.AddComponent<HingeJoint>().ConnectedBody = Spreader.GetComponent<Rigidbody>();
            Group.mutualConnection = Spreader;
            Group.hangingObj = Lamp;
        }

        SceneObject Chain(SceneObject group, string name, float x, bool main)
        {
            var c = Prefabs.Instantiate("Chain", group.Transform);
            c.Name = name;
            c.Transform.Position = V(x, 11);
            var ctl = c.GetComponent<ChainController>()!;
            ctl.mainChain = main;
            ctl.connectedBody = Bar;
            return c;
        }

        static HingeJoint Hinge(SceneObject bar, SceneObject chain, float x)
        {
            var h = bar.AddComponent<HingeJoint>();
            h.Anchor = V(x, 0);
            h.Axis = Vector3.UnitZ;
            h.ConnectedBody = Link(chain, 10).GetComponent<Rigidbody>();
            return h;
        }
    }

    /// <summary>
    /// Needs a chain that still has its ten links, as the check counts against 10. A stroke that
    /// misses fails here, with the chain's name, and not in some later check.
    /// </summary>
    void SwipeAcross(PlayedLevel l, SceneObject chain)
    {
        var at = Link(chain, 3).Transform.Position;
        l.Swipe(at + V(-1, 0), at + V(1, 0));
        Assert.True(chain.Transform.ChildCount < 10, "the stroke snapped a link of " + chain.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoChainsInAGroupLetTheBarGoOnlyAtTheSecondBreak(bool mainFirst)
    {
        using var l = new PlayedLevel(15);
        var p = new Pair();
        l.Seconds(1.2f);
        Assert.Same(Link(p.Main, 10), p.Main.GetComponent<ChainController>()!.lastChainObj);
        // Both bodies are fetched while everything is whole: the break renumbers the links and
        // destroys the spreader, yet the lamp's hinge is compared with them afterwards.
        var mainBottom = Link(p.Main, 10).GetComponent<Rigidbody>();
        var spreaderBody = p.Spreader.GetComponent<Rigidbody>();

        var (first, second) = mainFirst ? (p.Main, p.Other) : (p.Other, p.Main);
        SwipeAcross(l, first);
        var bar = p.Bar.GetComponent<Rigidbody>()!;
        Assert.False(bar.IsKinematic);
        Assert.Equal(1, p.Group.connectedRopes);
        Assert.True(p.Spreader.IsDestroyed);
        Assert.False(p.HingeMain.IsDestroyed);
        Assert.False(p.HingeOther.IsDestroyed);
        Assert.True(p.Rider.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotEqual(1500f, bar.Mass);
        // Breaking the main chain moves the lamp's hinge to that chain's bottom link. Breaking the
        // other chain first leaves the hinge's reference on the spreader's body.
        Assert.Same(mainFirst ? mainBottom : spreaderBody, p.Lamp.GetComponent<HingeJoint>()!.ConnectedBody);
        l.Seconds(1);
        // The bar starts at y 7.26 (11 - 3.74), so staying above 5.5 for a second means that it is
        // held. After the second break it must drop below 4.
        Assert.True(bar.Transform.Position.Y > 5.5f, "the other chain still holds the bar");

        SwipeAcross(l, second);
        Assert.Equal(0, p.Group.connectedRopes);
        Assert.True(p.HingeMain.IsDestroyed);
        Assert.True(p.HingeOther.IsDestroyed);
        Assert.False(p.Rider.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotEqual(1500f, bar.Mass);
        l.Seconds(1.2f);
        Assert.True(bar.Transform.Position.Y < 4f, "with both chains gone the bar falls");
    }

    [Fact]
    public void ALinkBreaksOnceAndAChainCountsOnceHoweverOftenTheFingerComesBack()
    {
        using var l = new PlayedLevel(15);
        var p = new Pair();
        l.Seconds(1.2f);
        var link = Link(p.Other, 3).GetComponent<ChainLink>()!;
        // Break is called directly, without a finger. The first call takes connectedRopes from 2
        // to 1; the repeat must not take it to 0, which would drop the bar with the main chain
        // whole.
        link.Break();
        link.Break();
        Assert.True(link.hasEntered);
        Assert.Equal(1, p.Group.connectedRopes);
        // A second link of the same broken chain: the bar still hangs on the main chain.
        Link(p.Other, 6).GetComponent<ChainLink>()!.Break();
        Assert.Equal(1, p.Group.connectedRopes);
        Assert.False(p.HingeMain.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]   // the left chain: the bomb swings right on the main chain, into the barrel
    [InlineData(false)]  // the right chain: it swings left on the other one, away from the barrel
    public void Level39sBombHangsOnTheChainLeftAndSwingsItsWay(bool snapLeft)
    {
        using var l = new PlayedLevel(39);
        l.Seconds(1.2f);
        var bomb = SceneObject.Find("Level39/Bomb")!;
        var barrel = SceneObject.Find("Level39/Barrel")!;
        var group = SceneObject.Find("Level39/ChainPair")!.GetComponent<MutualConnectionController>()!;
        // Fetched before the cut, which destroys it.
        var shackle = group.mutualConnection!;
        var hinges = bomb.GetComponent<RopesConnections>()!.allHingJoints;
        Assert.Equal(2, hinges.Length);
        Assert.True(bomb.GetComponent<Rigidbody>()!.IsKinematic);

        l.CutRope(snapLeft ? "ChainLeft" : "ChainRight", along: 0.7f, reach: 0.6f);
        Assert.Equal(1, group.connectedRopes);
        Assert.True(shackle.IsDestroyed);
        Assert.All(hinges, h => Assert.False(h!.IsDestroyed));
        Assert.False(bomb.GetComponent<Rigidbody>()!.IsKinematic);

        // Each extreme starts at the far end of the float range, so the first position replaces
        // it.
        float lowest = float.MaxValue, mostRight = float.MinValue, mostLeft = float.MaxValue;
        // Runs for 150 steps at most and ends early when the bomb is switched off, which happens
        // in the left case when it meets the barrel.
        for (int i = 0; i < 150 && bomb.ActiveSelf; i++)
        {
            l.Host.Step();
            var p = bomb.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            mostRight = MathF.Max(mostRight, p.X);
            mostLeft = MathF.Min(mostLeft, p.X);
        }
        Assert.True(lowest > 3f, "the other chain holds it up");
        // With the left chain gone the bomb must pass x 5 and both it and the barrel are switched
        // off; with the right one gone it must pass x -2 and both stay.
        if (snapLeft)
        {
            Assert.False(bomb.ActiveSelf);
            Assert.False(barrel.ActiveSelf);
            Assert.True(mostRight > 5f);
        }
        else
        {
            Assert.True(bomb.ActiveSelf);
            Assert.True(barrel.ActiveSelf);
            Assert.True(mostLeft < -2f);
        }
    }
}
