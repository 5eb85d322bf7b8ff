namespace CragRescue.SoundGen.Tests;

/// <summary>
/// The clips the game's sound manager expects, and what each must be: mono effect, button click or stereo
/// loop, and how long. Written out here rather than read from the tool, so a clip that goes missing or
/// changes its name fails a test.
/// </summary>
public static class ClipTable
{
    public enum Form
    {
        Effect,
        Click,
        Loop,
    }

    public sealed record Clip(string Name, Form Form, double MinSeconds, double MaxSeconds);

    public static readonly Clip[] All =
    [
        new("Playbg_snd", Form.Loop, 30, 60),
        new("Loading_snd", Form.Loop, 25, 40),
        new("Lc_snd", Form.Effect, 2, 4.5),
        new("preLc_snd", Form.Effect, 1.2, 2),
        new("Lf_snd", Form.Effect, 1.5, 3.5),
        new("btn_snd", Form.Click, 0.04, 0.3),
        new("liondead_snd", Form.Effect, 0.8, 2),
        new("lionattack_snd", Form.Effect, 0.8, 2),
        new("dragondead_snd", Form.Effect, 0.8, 2.5),
        new("dragonattack_snd", Form.Effect, 0.8, 2),
        new("goriladead_snd", Form.Effect, 0.8, 2),
        new("gorillaattack_snd", Form.Effect, 0.7, 2),
        new("fire_snd", Form.Effect, 0.5, 2),
        new("enemyshot_snd", Form.Effect, 0.2, 1.2),
        new("cannonShot_snd", Form.Effect, 0.8, 2.5),
        new("swipe_snd", Form.Effect, 0.1, 0.3),
        new("bomb_snd", Form.Effect, 1, 3),
        new("spike_snd", Form.Effect, 0.2, 1),
        new("playerdie_snd", Form.Effect, 0.25, 1),
        new("ship_snd", Form.Effect, 2, 3),
        new("jump_snd", Form.Effect, 0.2, 0.8),
        new("s1_snd", Form.Effect, 0.4, 1.5),
        new("s2_snd", Form.Effect, 0.4, 1.5),
        new("s3_snd", Form.Effect, 0.4, 1.5),
        new("Key_unlock", Form.Effect, 0.6, 2),
        new("Key_coins", Form.Effect, 0.5, 2),
        new("Key_found1", Form.Effect, 1, 3),
        new("Key_found", Form.Effect, 0.6, 2),
    ];

    public static Clip Get(string name) => All.Single(c => c.Name == name);

    public static TheoryData<string> Names(Func<Clip, bool>? where = null)
    {
        var data = new TheoryData<string>();
        foreach (var c in All.Where(where ?? (_ => true)))
        {
            data.Add(c.Name);
        }

        return data;
    }

    public static TheoryData<string> Effects => Names(c => c.Form != Form.Loop);

    public static TheoryData<string> Loops => Names(c => c.Form == Form.Loop);
}
