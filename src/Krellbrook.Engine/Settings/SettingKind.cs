namespace Krellbrook.Engine.Settings;

/// <summary>The type a saved setting was stored with.</summary>
enum SettingKind : byte
{
    Int,
    Float,
    String,
}
