namespace Krellbrook.Engine.Tests.Interface;

/// <summary>A behaviour with the kinds of methods scene widgets bind to; it writes each call into <see cref="Calls"/>.</summary>
public sealed class ClickTarget : Behaviour
{
    public List<string> Calls = [];

    public void BtnClick(string btn) => Calls.Add($"BtnClick({btn})");

    public void LevelSelected(int level) => Calls.Add($"LevelSelected({level})");

    public void Change_Quality(string name) => Calls.Add($"Change_Quality({name})");

    public void QualityIndex(int index) => Calls.Add($"QualityIndex({index})");

    public void Health(float value) => Calls.Add($"Health({value})");

    public void Plain() => Calls.Add("Plain()");

    public void Throws() => throw new InvalidOperationException("bound method failed");
}
