using Zorvane;
using Zorvane.SaveData;

namespace Game.Tests.Support;

[Serializable]
[NrbfRecord("cSaveFixture+cRecord")]
public sealed class FixtureSave : cSaveDataComponent.cSaveData
{
    static FixtureSave() => cSaveDataComponent.RecordMap.Add<FixtureSave>();

    public int m_iValue = 1;
    public string m_sName = "fresh";
    public float[] m_Stats = new float[3];
}

/// <summary>A save component with a small record that journals its hooks.</summary>
public sealed class FixtureSaveComponent : cSaveDataComponent
{
    public readonly List<string> Hooks = [];

    public FixtureSave Record => (FixtureSave)m_SaveData!;

    protected override void Awake() => m_SaveData = new FixtureSave();

    public override void BeforeSave() => Hooks.Add(nameof(BeforeSave));
    public override void AfterSave() => Hooks.Add(nameof(AfterSave));
    public override void BeforeLoad() => Hooks.Add(nameof(BeforeLoad));
    public override void AfterLoad() => Hooks.Add(nameof(AfterLoad));
    public override void BeforeDelete() => Hooks.Add(nameof(BeforeDelete));
    public override void AfterDelete() => Hooks.Add(nameof(AfterDelete));

    public override void ObjectToSaveData(object obj)
    {
        Hooks.Add(nameof(ObjectToSaveData));
        if (obj is FixtureSave record) m_SaveData = record;
    }
}

/// <summary>Builds the save object of the loading scene and reads its files.</summary>
public static class SaveScene
{
    public static string PathOf(TestWorld world, string key) => Path.Combine(world.DataFolder, "zvsvg01_" + key + ".zvg");

    /// <summary>A manager and one fixture component per key, on one object; they start at the next step.</summary>
    public static (cSaveDataManager Manager, FixtureSaveComponent[] Parts) Build(params (string Key, bool Encrypted)[] parts)
    {
        var owner = new SceneObject("SaveData");
        var manager = owner.AddComponent<cSaveDataManager>();
        var components = new FixtureSaveComponent[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            components[i] = owner.AddComponent<FixtureSaveComponent>();
            components[i].m_SaveKey = parts[i].Key;
            components[i].m_UseEncryption = parts[i].Encrypted;
        }
        return (manager, components);
    }

    /// <summary>Steps the frames over which the last save pass flushes, records and puts its files in place, a step a frame.</summary>
    public static void Settle(TestWorld world)
    {
        for (int i = 0; i < 16 && Main.SaveDataManager is { PendingSaveFiles: > 0 }; i++) world.Step();
        Assert.Equal(0, Main.SaveDataManager?.PendingSaveFiles ?? 0);
    }

    /// <summary>The record graph inside a save file, decrypted first when it is enveloped.</summary>
    public static System.Formats.Nrbf.ClassRecord Decode(string path, bool encrypted)
    {
        using var file = File.OpenRead(path);
        using var plain = encrypted ? StreamEncryption.CreateDecryptionStream(Convert.FromBase64String(ZorApp.GetUniqueGameID()), file) : file;
        return (System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(plain);
    }

    /// <summary>The bytes of a record graph, plain or in the envelope under the game key or another key.</summary>
    public static byte[] Bytes(object record, bool encrypted, byte[]? key = null)
    {
        using var buffer = new MemoryStream();
        if (encrypted)
        {
            using var cipher = StreamEncryption.CreateEncryptionStream(key ?? Convert.FromBase64String(ZorApp.GetUniqueGameID()), buffer);
            new NrbfRecordWriter(cSaveDataComponent.RecordMap).Write(cipher, record);
        }
        else
        {
            new NrbfRecordWriter(cSaveDataComponent.RecordMap).Write(buffer, record);
        }
        return buffer.ToArray();
    }
}
