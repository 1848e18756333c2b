namespace Krellbrook.Desktop.Rendering;

/// <summary>
/// Which uploaded grounds a scene switch has left unused: one drawn or made ahead since the last switch stays, one
/// only the scenes before it drew goes. So playing level after level keeps on the card only the grounds in play.
/// </summary>
internal sealed class GroundKeeping<T> where T : class
{
    readonly Dictionary<T, int> _lastUse = new(ReferenceEqualityComparer.Instance);
    int _switches;

    /// <summary>Grounds followed.</summary>
    public int Count => _lastUse.Count;

    /// <summary><paramref name="ground"/> is drawn, or made ahead for the scene to come.</summary>
    public void Used(T ground) => _lastUse[ground] = _switches;

    /// <summary>The scene shown changed.</summary>
    public void Switched() => _switches++;

    /// <summary>Adds to <paramref name="unused"/>, and stops following, every ground not used since the last switch.</summary>
    public void TakeUnused(List<T> unused)
    {
        var first = unused.Count;
        foreach (var (ground, lastUse) in _lastUse)
            if (lastUse < _switches)
                unused.Add(ground);
        for (var i = first; i < unused.Count; i++)
            _lastUse.Remove(unused[i]);
    }
}
