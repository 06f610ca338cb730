/*
 * Plays a seeded run with the automatic player and checks what the main camera shows on gameplay
 * frames. The loop advances the player one frame at a time, tests the ship's corners with InView,
 * and notes when each obstacle first appears ahead. Problems are collected as text and asserted at
 * the end, so a failure lists several frames at once.
 */
using System.Numerics;
using Host;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Game.Camera;

/// <summary>What the gameplay camera shows a player over a whole seeded run of the automatic player.</summary>
[Collection(EngineCollection.Name)]
public sealed class CameraViewTests
{
    /// <summary>Seconds an obstacle must be in view before it reaches the ship, for a player to react to it.</summary>
    private const float ReactionSeconds = 1f;

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void The_ship_stays_inside_the_view_and_obstacles_show_in_time_on_every_gameplay_frame(int seed)
    {
        using var world = new TestWorld(seed: seed);
        using var session = new GameSession(world.World, seed);
        var player = new AutoPlayer(session, runs: 1) { GiveUpSeconds = 12f };
        var outside = new List<string>();
        var firstSeen = new Dictionary<cObstacle, int>();
        var late = new List<string>();
        int gameplayFrames = 0;
        // The cap is 3600 frames, a minute of play, in case the player does not finish sooner.
        for (int frame = 0; frame < 60 * 60 && !player.Done; frame++)
        {
            player.Frame();
            if (GameSession.Run.GetState() != RunState.Gameplay) continue;
            gameplayFrames++;
            var camera = Main.CameraManager!.m_MainCamera!;
            var ship = GameSession.Ship.transform;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number choose the signs of x, y and z: corner 5 is
                // +x, -y, +z.
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f) * ShipLayout.ShipSize;
                if (!InView(camera, ship.TransformPoint(local)))
                {
                    outside.Add($"frame {frame}: corner {corner} of the ship at {ship.position}, roll {Main.CameraManager.transform.localEulerAngles.Z:0}");
                    // One report per frame is enough, and it keeps the list's count equal to the
                    // number of bad frames.
                    break;
                }
            }
            float shipZ = ship.position.Z;
            foreach (var obstacle in GameSession.Run.m_ObstacleSpawner!.m_ObstaclePool)
            {
                if (!obstacle.m_bAlive || !obstacle.isActiveAndEnabled) continue;
                float z = obstacle.transform.position.Z;
                if (!firstSeen.ContainsKey(obstacle) && z > shipZ && InView(camera, obstacle.transform.position)) firstSeen[obstacle] = frame;
                // Remove reads the first sighting and also forgets it, so the pooled object can be
                // timed anew. Seen at frame 100 and arriving at 150 is 0.83 seconds, which is
                // late.
                if (z <= shipZ + 0.5f && firstSeen.Remove(obstacle, out int seen) && (frame - seen) / 60f < ReactionSeconds)
                    late.Add($"frame {frame}: {obstacle.sceneObject.name} seen {(frame - seen) / 60f:0.00} s before it reached the ship");
            }
        }
        // Without enough gameplay frames the empty lists would prove nothing.
        Assert.True(gameplayFrames > 600, $"only {gameplayFrames} gameplay frames");
        Assert.True(outside.Count == 0, $"{outside.Count} of {gameplayFrames} frames:\n" + string.Join('\n', outside.Take(10)));
        Assert.True(late.Count == 0, string.Join('\n', late.Take(10)));
    }

    private static bool InView(Engine.Camera camera, Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        // The depth test is needed because a point behind the camera can also project inside the
        // pixel bounds.
        return screen.Z > camera.nearClipPlane && screen.Z < camera.farClipPlane
            && screen.X >= 0f && screen.X <= camera.pixelWidth && screen.Y >= 0f && screen.Y <= camera.pixelHeight;
    }
}
