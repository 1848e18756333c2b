using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;

namespace Tavimor;

/// <summary>One rim light of the prize wheel; the light shows swap its sprite.</summary>
public sealed class DotLight : Behaviour
{
    public SpriteVisual? spRend;
}
