using System.Runtime.InteropServices;

namespace Krellbrook.Desktop.Rendering;

/// <summary>The few OpenGL calls made around raylib, straight from the system's GL library (Linux).</summary>
internal static unsafe partial class GlCalls
{
    public const uint Texture2D = 0x0DE1;
    public const uint ArrayBuffer = 0x8892;
    public const int Depth16 = 0x81A5;
    public const uint DepthComponent = 0x1902;
    public const uint UnsignedShort = 0x1403;
    public const uint TextureSwizzleRgba = 0x8E46;
    public const int One = 1;
    public const int Red = 0x1903;

    const string Library = "libGL.so.1";

    /// <summary>Hands the draws sent so far to the driver; a software rasteriser's pixel threads start on them while more are sent.</summary>
    [LibraryImport(Library, EntryPoint = "glFlush")]
    public static partial void Flush();

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(uint target, uint texture);

    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    public static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, nint pixels);

    [LibraryImport(Library, EntryPoint = "glTexParameteriv")]
    public static partial void TexParameteriv(uint target, uint name, int* values);

    [LibraryImport(Library, EntryPoint = "glBindBuffer")]
    public static partial void BindBuffer(uint target, uint buffer);

    [LibraryImport(Library, EntryPoint = "glGetBufferSubData")]
    public static partial void GetBufferSubData(uint target, nint offset, nint size, void* data);
}
