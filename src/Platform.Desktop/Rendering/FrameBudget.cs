namespace MutantSiege.Platform.Desktop;

/// <summary>What one frame hands the graphics card: triangles and draw calls, and the shadow pass's share.</summary>
/// <param name="Triangles">Triangles of the lit pass, particles included.</param>
/// <param name="DrawCalls">Draw calls of both passes.</param>
/// <param name="ShadowCasters">Copies drawn into the shadow map.</param>
/// <param name="ShadowTriangles">Triangles drawn into the shadow map.</param>
public readonly record struct FrameBudget(int Triangles, int DrawCalls, int ShadowCasters, int ShadowTriangles);
