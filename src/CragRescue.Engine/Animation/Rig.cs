namespace CragRescue.Engine.Animation;

/// <summary>
/// How our models are put together so that one set of clips moves them all. The animator sits on the
/// model's root; the parts below are found by these names at any depth (a path like "body/torso/head"
/// also works). Every part is optional: clips skip what a model lacks.
///
/// Axes are the engine's: +X right, +Y up, +Z forward, so the model faces +Z. Each part's pivot is its
/// joint, and limbs hang or reach from it: a leg's pivot is the hip and the leg hangs along −Y; swinging it
/// forward is a negative turn about X. Clips turn and move parts relative to their resting pose, so models
/// of any size share them; the root object itself is never posed by the model clips (game code moves and
/// turns it; root motion only adds to where it is).
///
/// Humanoid (the climber, the shooters):
/// <code>
/// root (Animator)            origin between the feet
///   body                     pivot on the ground; everything below hangs on it (falls, bobs, hops)
///     torso                  pivot at the hips: leans and twists
///       head                 pivot at the neck
///       armL, armR           pivots at the shoulders, hanging along −Y (L is at −X)
///     legL, legR             pivots at the hips, hanging along −Y
/// </code>
/// Quadruped (lions, gorillas on all fours, dragons):
/// <code>
/// root (Animator)            origin on the ground under the middle
///   body                     pivot on the ground; everything below hangs on it
///     head                   pivot at the neck, reaching along +Z
///       jaw                  pivot at the hinge, reaching along +Z
///     tail                   pivot at the rump, reaching along −Z
///     legFL, legFR, legBL, legBR   front/back, left/right; pivots at shoulder and hip, hanging along −Y
///     wingL, wingR           dragons: pivots at the shoulders, spread along −X and +X
/// </code>
/// UI (canvas units, 1920 × 1080 reference):
/// <code>
/// cloud transition           children cloudL and cloudR, each covering half the screen at rest
/// page                       the page object itself slides; a CanvasGroup on it fades
/// key icons                  children key1, key2, key3
/// treasure box               the box itself punches; an optional child lid opens
/// </code>
/// </summary>
public static class Rig
{
    public const string Self = "";
    public const string Body = "body";
    public const string Torso = "torso";
    public const string Head = "head";
    public const string ArmL = "armL";
    public const string ArmR = "armR";
    public const string LegL = "legL";
    public const string LegR = "legR";

    public const string Jaw = "jaw";
    public const string Tail = "tail";
    public const string LegFL = "legFL";
    public const string LegFR = "legFR";
    public const string LegBL = "legBL";
    public const string LegBR = "legBR";
    public const string WingL = "wingL";
    public const string WingR = "wingR";

    public const string CloudL = "cloudL";
    public const string CloudR = "cloudR";
    public const string Lid = "lid";

    /// <summary>"key1" to "key3": the key icon earned at that count.</summary>
    public static string Key(int count) => "key" + count;

    /// <summary>The member tracks of page fades: the canvas group's alpha.</summary>
    public const string CanvasGroup = "CanvasGroup";
    public const string Alpha = "Alpha";
}
