using Raylib_cs;

namespace CragRescue.Engine.Device;

/// <summary>
/// The desktop's clipboard, for the share buttons. A headless launch keeps the text for itself (tests read
/// <see cref="Text"/>), since the native library may not be touched without a window.
/// </summary>
public static class Clipboard
{
    const int MaxLength = 4096;

    [PerLaunch] static string? _text;

    /// <summary>What the game last put on the clipboard in this launch.</summary>
    public static string? Text => _text;

    public static void SetText(string text)
    {
        text ??= "";
        if (text.Length > MaxLength) text = text[..MaxLength];
        _text = text;
        if (Application.IsHeadless) return;
        try { Raylib.SetClipboardText(text); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Error("Could not put the link on the clipboard: " + e.Message);
        }
    }
}
