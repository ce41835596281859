using System.Numerics;
using FlingHand.Game.Content.Templates;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Challenge;

/// <summary>
/// The basket: a pole and backboard behind an orange rim (solid, so bodies bounce off it), and a
/// spring net hanging from the rim, drawn as lines that follow its points.
/// </summary>
public static class BasketModel
{
    /// <summary>Where the basket stands, metres, in the level's space.</summary>
    public static readonly Vector3 RimCentre = new(0, 1.75f, 6.8f);
    public const float RimRadius = 1.15f;
    public const float NetDepth = 1.05f;
    public const float NetBottomRadius = 0.72f;
    public const int NetAround = 16;
    public const int NetRings = 5;

    /// <summary>
    /// The opening's trigger: a sphere under the rim whose top pokes a little above it, so a body
    /// counts only when it drops in from above, and one that rebounds off the board has fallen far
    /// enough to be falling fast by the time it touches.
    /// </summary>
    public static readonly Vector3 OpeningCentre = RimCentre - new Vector3(0, 0.55f, 0);
    public const float OpeningRadius = 0.8f;

    public static SpringNet Build(SceneObject level)
    {
        var root = level.CreateChild("Basket", RimCentre);
        var red = Palette.Lit("Rim", "#F25C1B");
        var white = Palette.Lit("Backboard", "#F4F6FA");
        var frame = Palette.Lit("BoardFrame", "#D94A2B");
        var pole = Palette.Lit("Pole", "#5A6274");

        Parts.Visual(root, "Pole", Mesh.Cylinder, pole, new Vector3(0, 0.85f - RimCentre.Y * 0.5f, RimRadius + 0.75f),
            Parts.CylinderScale(0.2f, RimCentre.Y + 1.7f));
        var board = Parts.Child(root, "Backboard", new Vector3(0, 0.75f, RimRadius + 0.4f));
        board.AddComponent(new BoxCollider { Size = new Vector3(3.2f, 1.9f, 0.12f) });
        Parts.Visual(board, "Frame", Mesh.Box, frame, Vector3.Zero, new Vector3(3.2f, 1.9f, 0.1f));
        Parts.Visual(board, "Face", Mesh.Box, white, new Vector3(0, 0, -0.02f), new Vector3(2.95f, 1.65f, 0.1f));
        Parts.Visual(board, "Target", Mesh.Box, frame, new Vector3(0, -0.3f, -0.08f), new Vector3(1.1f, 0.75f, 0.02f));
        Parts.Visual(board, "TargetFace", Mesh.Box, white, new Vector3(0, -0.28f, -0.09f), new Vector3(0.95f, 0.6f, 0.02f));
        Parts.Visual(root, "Bracket", Mesh.Box, red, new Vector3(0, 0, RimRadius + 0.18f), new Vector3(0.25f, 0.08f, 0.5f));

        // The rim: short solid segments around the opening.
        const int segments = 20;
        float segment = 2 * MathF.PI * RimRadius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var at = new Vector3(MathF.Cos(a) * RimRadius, 0, MathF.Sin(a) * RimRadius);
            var piece = Parts.Child(root, "Rim" + i, at);
            // Turned so its length lies along the circle.
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 - a);
            piece.AddComponent(new BoxCollider { Size = new Vector3(segment, 0.09f, 0.09f) });
            Parts.Visual(piece, "Look", Mesh.Box, red, Vector3.Zero, new Vector3(segment, 0.09f, 0.09f));
        }

        var netObject = root.CreateChild("Net");
        var net = netObject.AddComponent(new SpringNet { Damping = 0.06f, Iterations = 8, PointRadius = 0.04f });
        for (int r = 0; r < NetRings; r++)
        {
            float t = r / (float)(NetRings - 1);
            float radius = RimRadius + (NetBottomRadius - RimRadius) * t;
            for (int k = 0; k < NetAround; k++)
            {
                // Every other ring turns half a mesh, so the links make diamonds.
                float a = (k + 0.5f * (r % 2)) * MathF.Tau / NetAround;
                net.AddPoint(new Vector3(MathF.Cos(a) * radius, -NetDepth * t, MathF.Sin(a) * radius), pinned: r == 0);
            }
        }
        for (int r = 0; r < NetRings; r++)
            for (int k = 0; k < NetAround; k++)
            {
                int i = r * NetAround + k;
                net.Link(i, r * NetAround + (k + 1) % NetAround);
                if (r + 1 == NetRings) continue;
                // Diamonds: down to the two points of the next ring on either side.
                int shift = r % 2;
                net.Link(i, (r + 1) * NetAround + (k + shift) % NetAround);
                net.Link(i, (r + 1) * NetAround + (k + shift + NetAround - 1) % NetAround);
            }
        netObject.AddComponent(new NetLines { net = net });
        return net;
    }
}

/// <summary>Draws a spring net as one line per link, moved to the net's points after every frame.</summary>
public sealed class NetLines : Component
{
    public SpringNet? net;
    public Rgba color = new(0.97f, 0.97f, 0.97f, 1f);
    public float thickness = 0.035f;

    private LineShape[] _lines = Array.Empty<LineShape>();

    protected override void OnFirstFrame()
    {
        if (net == null) return;
        _lines = new LineShape[net.Links.Count];
        for (int i = 0; i < _lines.Length; i++)
        {
            var o = Object.CreateChild("Link" + i);
            _lines[i] = o.AddComponent(new LineShape { Thickness = thickness, Color = color });
        }
        OnAfterFrame();
    }

    protected override void OnAfterFrame()
    {
        if (net == null || !IsAlive(net)) return;
        var links = net.Links;
        for (int i = 0; i < _lines.Length && i < links.Count; i++)
        {
            _lines[i].Start = net.PointPosition(links[i].A);
            _lines[i].End = net.PointPosition(links[i].B);
        }
    }
}
