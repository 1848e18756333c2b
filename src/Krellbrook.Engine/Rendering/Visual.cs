namespace Krellbrook.Engine.Rendering;

/// <summary>Something the window draws for its object while it is switched on and the object shown.</summary>
public abstract class Visual : Behaviour
{
    /// <summary>Order among see-through and flat visuals (sprites, text meshes) at one spot: higher is drawn later, on top.</summary>
    public int SortingOrder;

    /// <summary>True while the window draws it.</summary>
    public bool IsShown => IsActiveAndEnabled;
}
