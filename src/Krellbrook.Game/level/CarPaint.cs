using Krellbrook.Engine;
using Krellbrook.Engine.Rendering;
using Krellbrook.Game.Services;

namespace Krellbrook.Game.Level;

/// <summary>
/// Paints the car's body in the colour chosen in a level's settings: the saved "jeeptext" 0 to 5 picks one
/// of <see cref="Colours"/> (white, black, blue, green, yellow, red), and every mesh of the car that wears
/// the template's own <see cref="Paint"/> takes it instead. The car is switched off while the settings are
/// open (the level is paused), so the choice shows as soon as the car is switched on again.
/// </summary>
public sealed class CarPaint : Behaviour
{
    /// <summary>The template's body material: the meshes that wear it are the ones painted.</summary>
    public MaterialAsset? Paint;

    /// <summary>The six colours by "jeeptext".</summary>
    public MaterialAsset[] Colours = [];

    readonly List<MeshVisual> _panels = [];

    /// <summary>The colour index shown now, or -1 for the template's own paint.</summary>
    public int Shown { get; private set; } = -1;

    protected override void Start()
    {
        var meshes = new List<MeshVisual>();
        Object.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes)
            if (Paint is not null && ReferenceEquals(mesh.Material, Paint))
                _panels.Add(mesh);
        Apply(Host.Settings.GetInt(SettingKeys.JeepText));
    }

    protected override void OnSwitchedOn()
    {
        if (_panels.Count > 0)
            Apply(Host.Settings.GetInt(SettingKeys.JeepText));
    }

    /// <summary>Paints the body in colour <paramref name="index"/>; an index with no colour leaves the template's own paint.</summary>
    public void Apply(int index)
    {
        var colour = index >= 0 && index < Colours.Length ? Colours[index] : Paint;
        Shown = ReferenceEquals(colour, Paint) ? -1 : index;
        foreach (var panel in _panels)
            panel.Material = colour;
    }
}
