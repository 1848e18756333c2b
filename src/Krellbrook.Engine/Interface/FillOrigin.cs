namespace Krellbrook.Engine.Interface;

/// <summary>The side a fill grows from: horizontal fills use Left or Right, vertical ones Top or Bottom, radial ones any.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}
