using System.Globalization;
using System.Text;

namespace Krellbrook.Engine.Tests.Scenes;

/// <summary>The loaded scene as text, so two ways of building it can be compared whole.</summary>
internal static class SceneSnapshot
{
    /// <summary>Every object of the loaded scene in hierarchy order with what a build sets and its pose, then the lifecycle journal.</summary>
    public static string Of(GameHost host)
    {
        var text = new StringBuilder();
        for (var i = 0; i < host.ActiveScene.RootCount; i++)
            Write(host.ActiveScene.GetRoot(i), "");
        text.AppendLine("--").AppendJoin('\n', Witness.Of(host));
        return text.ToString();

        void Write(SceneObject obj, string path)
        {
            path += "/" + obj.Name;
            text.Append(CultureInfo.InvariantCulture, $"{path} {obj.Tag} {obj.Layer} {obj.ActiveSelf} {obj.ActiveInHierarchy} {obj.Transform.LocalPosition} {obj.Transform.Position} {obj.Scene.Name}");
            foreach (var component in obj.Components)
                if (component is Witness witness)
                    text.Append(CultureInfo.InvariantCulture, $" [{witness.Label} {witness.Enabled} {witness.IsActiveAndEnabled} {witness.Link?.Name}]");
            text.AppendLine();
            for (var i = 0; i < obj.Transform.ChildCount; i++)
                Write(obj.Transform.GetChild(i).Object, path);
        }
    }
}
