namespace Krellbrook.Desktop.Rendering;

/// <summary>One chunk of a height field on the graphics card: its grid rectangle and its mesh at each level of detail, the finest first.</summary>
public sealed record UploadedGroundChunk(GroundChunk Chunk, UploadedMesh[] Levels);
