/*
 * Computes each piece of a burst from scratch on every call, hashing the seed and piece index into
 * its direction, speed, size and spin. Nothing is kept between frames, so skipped or repeated
 * frames do not alter the motion. Pieces are placed in world space with y up, then mapped to the
 * target and emitted as quads.
 */
using System.Numerics;

namespace Erasewise.Engine.Window.Rendering;

/// <summary>Draws a particle burst as a pure function of its seed and age, so a frame can be redrawn exactly.</summary>
/// <remarks>Half the pieces are soft discs, half spinning confetti; they fly out, fall, shrink and fade.</remarks>
internal static class Particles
{
    /// <summary>
    /// Returns a value from 0 up to but not including 1, using 24 bits that a float holds exactly.
    /// A different salt gives the same piece another number for each property.
    /// </summary>
    static float Hash(int seed, int i, int salt)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(salt * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public static void Draw(ParticleSystem ps, Matrix3x2 world, Matrix3x2 worldToTarget, uint discTexture, double now)
    {
        float age = (float)(now - ps.startedAt);
        float dur = MathF.Max(0.05f, ps.duration);
        // An empty palette must stop here, since the colour index below is taken modulo its
        // length.
        if (age < 0 || age > dur || ps.colors.Length == 0) return;
        float life = age / dur;
        // Only the position of the world matrix is used; its rotation and scale do not affect the
        // burst.
        var origin = Vector2.Transform(Vector2.Zero, world);
        float gravity = ps.startSpeed * 1.6f;
        for (int i = 0; i < ps.burstCount; i++)
        {
            float angle = Hash(ps.seed, i, 1) * MathF.Tau;
            float speed = ps.startSpeed * (0.45f + 0.55f * Hash(ps.seed, i, 2));
            var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.45f) * speed;
            // With a startSpeed of 10 gravity is 16, so after 0.5 seconds a piece has dropped 0.5
            // * 16 * 0.25 = 2 units below its straight path.
            var p = origin + v * age + new Vector2(0, -0.5f * gravity * age * age);
            float size = ps.startSize * (0.7f + 0.6f * Hash(ps.seed, i, 3)) * (1f - 0.5f * life);
            var c = ps.colors[i % ps.colors.Length];
            c.a *= 1f - life * life;
            var color = Colors.ToRl(c);
            bool confetti = (i & 1) == 1;
            float spin = (Hash(ps.seed, i, 4) - 0.5f) * 14f * age;
            // Centring the unit square first makes it scale and spin about its middle.
            var unit = confetti
                ? Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(size, size * 0.55f) * Matrix3x2.CreateRotation(spin)
                : Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(size * 1.3f);
            var m = unit * Matrix3x2.CreateTranslation(p) * worldToTarget;
            Quads.Draw(confetti ? TextureCache.White : discTexture, m, new Vector4(0, 0, 1, 1), color);
        }
    }
}
