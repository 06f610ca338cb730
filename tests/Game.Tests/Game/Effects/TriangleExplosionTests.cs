using System.Numerics;

namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class TriangleExplosionTests : WorldTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shattering_a_box_throws_its_twelve_triangles_away_which_fall_and_are_gone_within_ten_seconds(bool destroy)
    {
        var source = new SceneObject("Crate");
        source.transform.position = new Vector3(0f, 1f, 10f);
        var look = source.AddComponent<BoxRenderer>();
        look.sharedMaterial = new Material("Crate");
        var collider = source.AddComponent<BoxCollider>();
        var explosion = source.AddComponent<cTriangleExplosion>();
        explosion.StartRoutine(explosion.SplitMesh(destroy));
        Assert.Null(SceneObject.Find("Triangle 0"));

        m_World.Step();
        m_World.Step();
        var pieces = Enumerable.Range(0, 12).Select(i => SceneObject.Find("Triangle " + i)).ToArray();
        Assert.All(pieces, Assert.NotNull);
        Assert.Null(SceneObject.Find("Triangle 12"));
        Assert.False(look.enabled);
        Assert.False(collider.enabled);
        Assert.All(pieces, p =>
        {
            Assert.Equal(GameLayers.Player, p!.layer);
            Assert.Same(look.sharedMaterial, p.GetComponent<BoxRenderer>()!.sharedMaterial);
            var flight = p.GetComponent<TriangleExplosionPiece>()!;
            // The burst comes from behind the source, so every piece flies on forward.
            Assert.True(flight.m_Velocity.Z > 0f);
            Assert.InRange(flight.m_fLifeLeft, 4.9f, 10f);
        });
        var start = pieces.Select(p => p!.transform.position).ToArray();

        m_World.StepSeconds(1.1f);
        Assert.Equal(destroy, source.IsDestroyed);
        Assert.All(pieces, p => Assert.False(p!.IsDestroyed));
        for (int i = 0; i < pieces.Length; i++) Assert.True(pieces[i]!.transform.position.Z > start[i].Z);

        m_World.StepSeconds(3.7f);
        Assert.All(pieces, p => Assert.False(p!.IsDestroyed));
        m_World.StepSeconds(5.3f);
        Assert.All(pieces, p => Assert.True(p!.IsDestroyed));
    }

    [Theory]
    [InlineData(1f, 1000f, 1000f * 0.8f * 0.02f)]
    [InlineData(4f, 5000f, 5000f * 0.2f * 0.02f)]
    [InlineData(5f, 5000f, 0f)]
    [InlineData(9f, 5000f, 0f)]
    public void The_burst_throws_away_from_its_centre_fading_with_distance_to_nothing_at_the_radius(float distance, float strength, float speed)
    {
        var direction = Vector3.Normalize(new Vector3(1f, 2f, 2f));
        var velocity = cTriangleExplosion.ExplosionVelocity(direction * distance, Vector3.Zero, strength);
        Assert.Equal(speed, velocity.Length(), 3);
        if (speed > 0f) Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(velocity), direction), 4);
    }
}
