using System.Reflection;

namespace Game.Tests.Scenes;

/// <summary>
/// A dictionary keyed by an enumeration that compares its keys with the default comparer boxes each key it looks up
/// in a precompiled build (the ship's walls at every tap, the sound tables at every sound). Every such table of the
/// booted game, on its components and in the program's class-wide fields, compares by the key's number instead.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EnumKeyedTableTests
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_table_keyed_by_an_enumeration_compares_without_boxing()
    {
        using var world = new TestWorld();
        using var launch = BootedGame.Start(world);
        launch.StepToTitle();
        var tables = new List<(string Name, object Table)>();
        foreach (var scene in (Scene[])[SceneManager.GetActiveScene(), world.World.Scenes.KeptAliveScene])
        {
            foreach (var root in scene.rootObjects)
            {
                foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
                {
                    for (var type = component.GetType(); type is not null && type.Assembly == typeof(Main).Assembly; type = type.BaseType)
                    {
                        foreach (var field in type.GetFields(Fields))
                        {
                            if (IsEnumKeyed(field.FieldType) && field.GetValue(field.IsStatic ? null : component) is { } table)
                                tables.Add((type.Name + "." + field.Name, table));
                        }
                    }
                }
            }
        }
        foreach (var type in typeof(Main).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(Fields).Where(f => f.IsStatic && IsEnumKeyed(f.FieldType)))
            {
                if (field.GetValue(null) is { } table) tables.Add((type.Name + "." + field.Name, table));
            }
        }

        // The roster's records are no components: the player's own stands for them all.
        tables.Add(("cSocialPlayer.m_PlayerData", Main.SocialPlayerManager!.GetMe().m_PlayerData));

        Assert.Contains(tables, t => t.Name == "cPlayer.m_MovePositions");
        Assert.Contains(tables, t => t.Name == "cAudioManager.m_SoundsLoaded");
        Assert.Contains(tables, t => t.Name == "cVideoAdsManager.m_AdsData");
        Assert.All(tables, t => Assert.False(UsesDefaultComparer(t.Table), t.Name + " compares its keys with the default comparer"));
    }

    private static bool IsEnumKeyed(Type type) => KeyType(type) is { IsEnum: true };

    /// <summary>The key type of a dictionary type, or of the dictionary interface a field is declared as; null otherwise.</summary>
    private static Type? KeyType(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(Dictionary<,>) || definition == typeof(IReadOnlyDictionary<,>) || definition == typeof(IDictionary<,>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    private static bool UsesDefaultComparer(object table)
    {
        var key = KeyType(table.GetType()) ?? table.GetType().BaseType!.GetGenericArguments()[0];
        var comparer = table.GetType().GetProperty("Comparer")!.GetValue(table);
        var fallback = typeof(EqualityComparer<>).MakeGenericType(key).GetProperty("Default")!.GetValue(null);
        return ReferenceEquals(comparer, fallback);
    }
}
