using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using CragRescue.Game;

namespace tavren;

/// <summary>
/// A kit rope: a row of 2D links pinned one to the next by hinges, from <see cref="targetA"/> down to
/// <see cref="targetB"/>. A cut replaces it by two fresh ropes that meet at the cut link; a piece that hangs
/// from nothing fixed fades away, and the held body drops its load when its last rope is gone.
/// </summary>
public class Rope : Behaviour
{
    /// <summary>A fresh rope (or one that was just asked to cut) shrugs off cuts for this long.</summary>
    public const float CutGuard = 0.3f;

    public Transform? targetA;
    public Transform? targetB;
    public float survivalTimer;
    public float dencity = 1f;
    public Vector3[]? chainPositions;
    public RopeRenderer? ropeRenderer;
    public List<Transform> chainList = new();
    public SceneObject? ropeChainPrefab;

    public bool CanBeCut => survivalTimer >= CutGuard;

    // Whether this rope is one of those counted on its held body. The lower piece of a cut still ends at the
    // body but hangs from it, holding nothing: cutting it again must not count as losing another rope.
    bool _holdsCount;

    public void Generate(Transform? a, Transform? b, bool Mcountbool)
    {
        var manager = RopeManager.Instance;
        if (manager?.ropeRendererPrefab is { } rendererTemplate)
            ropeRenderer = Instantiate(rendererTemplate.SceneObject, Transform).GetComponent<RopeRenderer>();
        // An end that is already on its way out (the loose link of an earlier cut) counts as no end.
        if (!EngineObject.IsAlive(a)) a = null;
        if (!EngineObject.IsAlive(b)) b = null;
        targetA = a;
        targetB = b;
        if (manager is not null)
        {
            ropeChainPrefab = manager.ropeChainPrefab;
            dencity = manager.dencity;
        }

        if (Mcountbool && b is not null && b.SceneObject.GetComponent<JointsCounter>() is { } counter)
        {
            counter.Mcount++;
            _holdsCount = true;
        }

        if (a is not null && b is not null && !ReferenceEquals(a, b))
        {
            var pa = a.Position;
            var pb = b.Position;
            int n = dencity > 0f ? (int)(Vector3.Distance(pa, pb) / dencity) : 0;
            chainPositions = new Vector3[n + 1];
            for (int i = 0; i < n; i++) chainPositions[i] = Vector3.Lerp(pa, pb, (float)i / n);
            chainPositions[n] = pb;
        }

        if (chainPositions is not null && ropeChainPrefab is not null && a is not null && b is not null)
        {
            var previous = a.SceneObject.GetComponent<Rigidbody2D>();
            var previousTransform = a;
            chainList.Add(a);
            foreach (var p in chainPositions)
            {
                var link = Instantiate(ropeChainPrefab, p, Quaternion.Identity, Transform);
                chainList.Add(link.Transform);
                if (link.GetComponent<HingeJoint2D>() is { } hinge)
                {
                    hinge.ConnectedBody = previous;
                    hinge.AutoConfigureConnectedAnchor = false;
                    // Pinned where the two sit now: the rope keeps the length it was laid out with.
                    hinge.ConnectedAnchor = PinPoint(link.Transform, hinge.Anchor, previous is null ? null : previousTransform);
                }
                previous = link.GetComponent<Rigidbody2D>();
                previousTransform = link.Transform;
            }
            chainList.Add(b);
            var end = b.SceneObject.AddComponent<HingeJoint2D>();
            end.ConnectedBody = previous;
        }

        CheckIfShouldFade();
    }

    /// <summary>The own anchor of a link in the frame of what it hangs from (the world without a body).</summary>
    static Vector2 PinPoint(Transform link, Vector2 anchor, Transform? other)
    {
        var world = link.TransformPoint(new Vector3(anchor, 0f));
        if (other is null) return new Vector2(world.X, world.Y);
        var local = other.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Fades the rope out unless something fixed (a kinematic body, or no body at all) holds it.</summary>
    public void CheckIfShouldFade()
    {
        foreach (var t in chainList)
        {
            if (!EngineObject.IsAlive(t)) return;
            var body = t.SceneObject.GetComponent<Rigidbody2D>();
            if (body is null || body.IsKinematic) return;
        }
        Fade();
    }

    public void Fade()
    {
        if (ropeRenderer is not null) ropeRenderer.isFading = true;
    }

    protected override void OnUpdate()
    {
        if (chainList is not null) ropeRenderer?.DrawRope(chainList);
        survivalTimer += Time.DeltaTime;
    }

    /// <summary>Cuts the rope at its link <paramref name="chain"/>; the cut point is not needed.</summary>
    public void Cut(Transform? chain, Vector3 cutPoint)
    {
        if (survivalTimer < CutGuard) return;
        survivalTimer = 0f;
        int k = chain is null || chain.IsDestroyed ? -1 : IndexOfLink(chain);
        if (k < 0) return;

        Log.Info($"on cut {targetA?.SceneObject.Name} {targetB?.SceneObject.Name}");
        if (LineDrawScript.mee is not null) LineDrawScript.mee.cutIndex++;
        LevelData.instance?.CheckHandHelp();
        if (SoundManger.mee is not null) SoundManger.mee.BtnBgSound(SoundManger.mee.swipe_snd);

        var at = chainList[k];

        var left = new SceneObject(Name + " Cut Left");
        var l = CutEnd(at);
        left.AddComponent<Rope>().Generate(targetA, l, false);

        var right = new SceneObject(Name + " Cut Right");
        var r = CutEnd(at);
        right.AddComponent<Rope>().Generate(r, targetB, false);

        Destroy(SceneObject);

        var counter = _holdsCount && EngineObject.IsAlive(targetB) ? targetB!.SceneObject.GetComponent<JointsCounter>() : null;
        if (counter is not null)
        {
            counter.Mcount--;
            if (counter.Mcount == 0) ReleaseLoad(targetB!);
        }

        // The anchor hears how many ropes still hold the body. A piece that ends in the loose link of an
        // earlier cut holds no body, and has no count to tell: were it taken as none left, cutting what
        // still hangs from the post would sail the boat off under a weight that is still up.
        if (counter is not null && EngineObject.IsAlive(targetA) && targetA!.SceneObject.GetComponent<BreakHandler2d>() is { } handler)
            handler.OnCut(counter.Mcount);
    }

    // By reference: every destroyed transform counts as equal to every other one. A plain loop, since a lambda
    // over the parameter would cost every call a closure, and the fixed cutter asks every frame.
    int IndexOfLink(Transform chain)
    {
        for (int i = 0; i < chainList.Count; i++)
            if (ReferenceEquals(chainList[i], chain)) return i;
        return -1;
    }

    /// <summary>A loose link where the rope parted; it goes with this rope's object.</summary>
    Transform? CutEnd(Transform at)
    {
        if (ropeChainPrefab is null) return null;
        var link = Instantiate(ropeChainPrefab, at.Position, at.Rotation, Transform);
        if (link.GetComponent<HingeJoint2D>() is { } hinge) Destroy(hinge);
        return link.Transform;
    }

    /// <summary>The held body lets its 3D load go with the speed it swings at.</summary>
    static void ReleaseLoad(Transform held)
    {
        if (held.ChildCount == 0) return;
        var load = held.GetChild(0).SceneObject;
        var body = load.GetComponent<Rigidbody>() ?? load.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        var v = held.SceneObject.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;
        body.Velocity = new Vector3(v, 0f);
        load.Transform.SetParent(null);
    }

    /// <summary>How the swipe cuts a link it collected: the hit collider sits on a child of the link.</summary>
    public static void SwipeCut(SceneObject collider, Vector3 cutPoint)
    {
        var manager = RopeManager.Instance;
        // A level without a child template keeps its own rather than making pieces with no links.
        if (manager?.Child_ropeChainPrefab is not null) manager.ropeChainPrefab = manager.Child_ropeChainPrefab;
        var chain = collider.Transform.Parent;
        var rope = chain?.SceneObject.GetComponentInParent<Rope>(includeInactive: true);
        if (rope is null) return;
        rope.Cut(chain, cutPoint);
        Log.Info($"{rope.SceneObject.Name} {chain!.SceneObject.Name}");
    }
}
