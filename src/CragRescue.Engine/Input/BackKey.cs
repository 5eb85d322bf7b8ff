namespace CragRescue.Engine.Input;

/// <summary>
/// The back key (Escape on the desktop, the phone's back button): one press closes the topmost thing
/// that is open, the way its own close or back button would.
///
/// Whatever can be closed says so while it is open:
/// <code>
///   var entry = BackKey.Open(popupObject, ClosePopup);   // when the popup opens
///   entry.Dispose();                                    // when it closes by any other way
/// </code>
/// A press runs the close of the entry opened last whose object is still active (and forgets that entry,
/// so a page that takes a moment to slide out is not closed twice); a destroyed object's entries are
/// dropped, an inactive one's wait until it is active again. Scene pages do this from data with the
/// game's <c>BackKeyPage</c> behaviour, which presses the page's close button.
///
/// With nothing open, the scene's fallback answers: the latest live <see cref="Fallback"/> (a level opens
/// its pause page; the menu's exit popup). With neither, the press does nothing.
///
/// The engine reads the key at the input stage of the frame, so the close runs before any behaviour's
/// frame; behaviours never read Escape themselves.
/// </summary>
public static class BackKey
{
    /// <summary>Registers a page or popup that the back key closes while <paramref name="owner"/> is active.</summary>
    public static Entry Open(SceneObject owner, Action close) => Add(owner, close, fallback: false);

    /// <summary>Registers what the back key does in <paramref name="owner"/>'s scene when nothing is open to close.
    /// Not forgotten on a press; dispose it (or destroy its object) to take it back.</summary>
    public static Entry Fallback(SceneObject owner, Action back) => Add(owner, back, fallback: true);

    /// <summary>Runs what the back key does now, as a press does; false when nothing took it.</summary>
    public static bool Press() => Registry?.Press() ?? false;

    /// <summary>The object whose close a press would run now (an open page first, then the fallback), or null.</summary>
    public static SceneObject? Topmost => Registry?.Topmost();

    static BackKeyModule? Registry => GameRuntime.HasCurrent ? GameRuntime.Current.GetModule<BackKeyModule>() : null;

    static Entry Add(SceneObject owner, Action action, bool fallback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        var entry = new Entry(owner, action, fallback);
        var registry = Registry;
        if (registry is null) Log.Error($"back key: no launch to register '{owner.Name}' with");
        else registry.Add(entry);
        return entry;
    }

    /// <summary>One registration; disposing it takes it back (twice is harmless).</summary>
    public sealed class Entry : IDisposable
    {
        internal Entry(SceneObject owner, Action action, bool fallback)
        {
            Owner = owner;
            Action = action;
            IsFallback = fallback;
        }

        public SceneObject Owner { get; }
        internal Action Action { get; }
        internal bool IsFallback { get; }
        internal bool Removed { get; set; }

        /// <summary>Still registered: not disposed and not yet used by a press.</summary>
        public bool IsRegistered => !Removed && !Owner.IsDestroyed;

        public void Dispose() => Removed = true;
    }
}
