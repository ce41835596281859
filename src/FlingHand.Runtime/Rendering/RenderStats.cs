namespace FlingHand.Runtime.Rendering;

/// <summary>What the last frame drew.</summary>
public sealed class RenderStats
{
    public long Frame { get; internal set; }

    /// <summary>GPU draw submissions: meshes, shadow casters, batched shapes/particles/text flushes and full-screen passes.</summary>
    public int DrawCalls { get; internal set; }
    public int MeshesDrawn { get; internal set; }
    public int ShadowCastersDrawn { get; internal set; }
    public int MeshesCulled { get; internal set; }
    public int ShapesDrawn { get; internal set; }
    public int TextsDrawn { get; internal set; }
    public int ParticlesDrawn { get; internal set; }
    public int OutlinesDrawn { get; internal set; }
    public int Triangles { get; internal set; }
    public int CamerasDrawn { get; internal set; }
    public bool ShadowsDrawn { get; internal set; }

    /// <summary>Texels of the shadow map the frame drew and read (its fitted corner of the texture).</summary>
    public int ShadowMapWidth { get; internal set; }
    public int ShadowMapHeight { get; internal set; }
    public int SceneWidth { get; internal set; }
    public int SceneHeight { get; internal set; }

    internal void Reset(long frame)
    {
        Frame = frame;
        DrawCalls = MeshesDrawn = ShadowCastersDrawn = MeshesCulled = ShapesDrawn = TextsDrawn = ParticlesDrawn = 0;
        OutlinesDrawn = Triangles = CamerasDrawn = SceneWidth = SceneHeight = ShadowMapWidth = ShadowMapHeight = 0;
        ShadowsDrawn = false;
    }
}
