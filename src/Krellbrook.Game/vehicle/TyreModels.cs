using Krellbrook.Engine;

namespace Krellbrook.Game.Vehicle;

/// <summary>The six tyre looks: every wheel holds one slot per look, tagged "tyre1" to "tyre6", whose child 0 is the model.</summary>
public static class TyreModels
{
    /// <summary>The slots' tags, tyre 1 first.</summary>
    public static readonly string[] Tags = ["tyre1", "tyre2", "tyre3", "tyre4", "tyre5", "tyre6"];

    /// <summary>Shows or hides the model of every slot tagged <paramref name="tag"/>; <paramref name="found"/> is a reused buffer.</summary>
    public static void Show(GameHost host, string tag, bool show, List<SceneObject> found)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(found);
        found.Clear();
        host.FindAllWithTag(tag, found);
        foreach (var slot in found)
            if (slot.Transform.ChildCount > 0)
                slot.Transform.GetChild(0).Object.SetActive(show);
        found.Clear();
    }
}
