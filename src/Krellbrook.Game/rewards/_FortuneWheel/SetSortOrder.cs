using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;

namespace Tavimor;

/// <summary>Gives its object's renderer a sorting order, so a text mesh takes its place among the wheel's sprites.</summary>
public sealed class SetSortOrder : Behaviour
{
    public int layerID = 8;

    protected override void Start()
    {
        if (GetComponent<Visual>() is { } visual)
            visual.SortingOrder = layerID;
    }
}
