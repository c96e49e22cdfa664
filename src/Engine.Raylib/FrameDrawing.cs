namespace Engine.Raylib;

/// <summary>What one frame cost the graphics card: its draw calls, and the meshes and textures it uploaded.</summary>
public readonly record struct FrameDrawing(int Draws, int Uploads);
