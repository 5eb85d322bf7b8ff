using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Builds the character's models when its level first comes to life, from templates, and hands them to
/// the <see cref="CharacterController"/> beside it. The level scene holds every level at once; with nine
/// rigged models in each level's character it was carrying hundreds of models nobody would see, and its
/// load time grew with every level added. Only the level being played now pays for its models.
/// </summary>
public class CharacterModels : Behaviour
{
    /// <summary>One template per playable character, in character-number order.</summary>
    public SceneObject[] models = Array.Empty<SceneObject>();

    protected override void OnCreate()
    {
        var controller = GetComponent<CharacterController>();
        if (controller is null || controller.allChars.Length > 0) return;
        var built = new SceneObject[models.Length];
        for (int i = 0; i < models.Length; i++)
        {
            if (models[i] is null) continue;
            var m = SceneObject.Clone(models[i], Transform);
            m.Name = models[i].Name;
            // The level controller shows the chosen one; until then only the first stands in.
            m.SetActive(i == 0);
            built[i] = m;
        }
        controller.allChars = built;
    }
}
