namespace Krellbrook.Engine;

/// <summary>
/// Orders a behaviour type's start, fixed and per-frame steps against other types: lower runs first;
/// types without the attribute have order 0; equal orders keep the order in which components were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
