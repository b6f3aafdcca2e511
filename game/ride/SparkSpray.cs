using RozOvudu.Engine;

namespace RozOvudu.Ride;

/// <summary>
/// A spray of sparks where metal meets the road: hot streaks thrown in a cone that fall and glow
/// (drawn added onto the picture, stretched along their flight). Each use gives its own strength.
/// </summary>
internal readonly record struct SparkSpray(
    MinMaxCurve speed, MinMaxCurve lifetime, MinMaxCurve size, Color color,
    int maxParticles, float rate, float angle, float radius, float velocityScale)
{
    public void Apply(ParticleSystem ps)
    {
        ps.main.startSpeed = speed;
        ps.main.startLifetime = lifetime;
        ps.main.startSize = size;
        ps.main.startColor = color;
        ps.main.gravityModifier = 1f;
        ps.main.maxParticles = maxParticles;
        ps.emission.rateOverTime = rate;
        ps.shape.angle = angle;
        ps.shape.radius = radius;
        ps.particleRenderer.additive = true;
        ps.particleRenderer.renderMode = ParticleSystemRenderMode.Stretch;
        ps.particleRenderer.velocityScale = velocityScale;
    }
}
