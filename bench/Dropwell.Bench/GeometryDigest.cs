/*
 * Runs three scenes in turn through one reporting routine, so two renderer builds can be compared
 * by their printed output. Each report steps its scene, has the renderer build the frame, and
 * hashes what the geometry builder hands to its two flush callbacks instead of sending it to a
 * graphics device. The counts by kind come from a separate walk over the scene's renderer
 * registry. Seeds, settling steps and frame count all feed the digest, so they must match between
 * the runs compared.
 */
using System.Numerics;
using Dropwell.Desktop.Rendering;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Microsoft.Xna.Framework.Graphics;

namespace Dropwell.Bench;

/// <summary>
/// `--geometry-digest [frames]`: steps the crowded hard level of <see cref="FrameBench"/> (settled
/// as <c>InflatorBench</c> settles it) and level 3's widest ring, builds every frame's triangles as
/// the window does, and prints what a frame holds (renderers by kind, trail points, vertices,
/// triangles) and a digest of every vertex and index handed over. Two builds of the renderer that
/// print the same digests drew the same triangles, to the bit, in the same order.
/// </summary>
public static class GeometryDigest
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        var clips = new ClipLibrary();
        AudioClips.Register(clips);
        var hard = FrameBench.BuildCrowdedHardLevel(1, clips);
        // These settling steps run before the report, so they shape the digest without being
        // hashed or counted.
        for (int i = 0; i < 600; i++) hard.Step(1f / 60f);
        Report("crowded hard level", hard, frames, () => { });
        var inflator = Bosses.InflatorBench.Build(3, clips);
        var gs = inflator.Find<Dropwell.Game.Flow.GameSystem>()!;
        // The health is set back after each step and before the build, so every measured frame is
        // drawn with it at 10.
        Report("level 3, widest ring", inflator, frames, () => gs.bossHealth = 10f);
        var title = new Scene(7) { Clips = clips };
        Dropwell.Game.Content.GameContent.Populate(title);
        Report("the title, from the start", title, frames, () => { });
        return 0;
    }

    /// <summary>
    /// Advances the scene it is given; the digest and totals are locals, so each scene's result
    /// stands alone.
    /// </summary>
    static void Report(string name, Scene scene, int frames, Action afterStep)
    {
        ulong digest = 14695981039346656037UL;
        long verts = 0, tris = 0, quads = 0;
        void Mix(ulong x)
        {
            // Multiplying after each xor makes the result depend on order: the same values mixed
            // in another sequence give another digest.
            digest ^= x;
            digest *= 1099511628211UL;
        }
        var builder = new GeometryBuilder(1 << 17)
        {
            Flush = (v, vn, idx, n) =>
            {
                verts += vn; tris += n / 3;
                for (int i = 0; i < vn; i++)
                {
                    // Raw bits are hashed rather than rounded values, so even 0 and -0 count as
                    // different.
                    Mix(BitConverter.SingleToUInt32Bits(v[i].Position.X));
                    Mix(BitConverter.SingleToUInt32Bits(v[i].Position.Y));
                    Mix(v[i].Color.PackedValue);
                }
                for (int i = 0; i < n; i++) Mix((uint)idx[i]);
                // The marker closes a batch, so the same triangles split over more flushes change
                // the digest; quads close with 0xfe, which tells the two streams apart.
                Mix(0xff);
            },
            FlushQuads = (v, vn, idx, n) =>
            {
                // Four vertices make one quad; the indices are left out of the hash here.
                quads += vn / 4;
                for (int i = 0; i < vn; i++)
                {
                    Mix(BitConverter.SingleToUInt32Bits(v[i].Position.X));
                    Mix(BitConverter.SingleToUInt32Bits(v[i].Position.Y));
                    Mix(BitConverter.SingleToUInt32Bits(v[i].TextureCoordinate.X));
                    Mix(BitConverter.SingleToUInt32Bits(v[i].TextureCoordinate.Y));
                    Mix(v[i].Color.PackedValue);
                }
                Mix(0xfe);
            },
        };
        var renderer = new SceneRenderer(builder);
        long sprites = 0, squares = 0, circles = 0, rings = 0, trails = 0, trailPoints = 0, lines = 0, labels = 0, drawn = 0;
        for (int f = 0; f < frames; f++)
        {
            scene.Step(1f / 60f);
            afterStep();
            renderer.Build(scene);
            drawn += renderer.Drawn;
            var reg = scene.Registry<Renderer>();
            for (int i = 0; i < reg.Count; i++)
            {
                var r = (Renderer?)reg[i];
                // Registry slots can be empty or hold dead renderers, and hidden ones are skipped
                // too, so these counts are taken independently of the renderer's own Drawn.
                if (r == null || !r.IsAlive || !r.Visible) continue;
                switch (r)
                {
                    case Sprite s:
                        sprites++;
                        if (s.Shape == Shape.Square) squares++;
                        else if (s.Shape == Shape.Circle) circles++;
                        else if (s.Shape == Shape.Ring) rings++;
                        break;
                    case Trail t: trails++; trailPoints += t.PointCount; break;
                    case Line: lines++; break;
                    case Label: labels++; break;
                }
            }
        }
        // Turns totals into per-frame averages: 1200 sprites over 600 frames print as 2.0. It
        // needs at least one frame.
        double k = 1.0 / frames;
        Console.WriteLine($"{name}, {frames} frames: digest {digest:x16}");
        Console.WriteLine($"  a frame: {sprites * k:0.0} visible sprites ({squares * k:0.0} squares, {circles * k:0.0} circles, {rings * k:0.0} rings), "
            + $"{trails * k:0.0} trails with {trailPoints * k:0.0} points, {lines * k:0.0} lines, {labels * k:0.0} labels; {drawn * k:0.0} drawn");
        Console.WriteLine($"  {verts * k:0.0} vertices, {tris * k:0.0} triangles, {quads * k:0.0} glyph quads");
    }
}
