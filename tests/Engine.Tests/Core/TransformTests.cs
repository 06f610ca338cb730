using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : WorldTest
{
    private static readonly Vector3 s_Position = new(0f, 2f, 3f);
    private static readonly Quaternion s_Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
    private static readonly Vector3 s_Scale = new(2f);

    public static TheoryData<string, Action<Transform>, bool> Sets => new()
    {
        { "the position it holds", t => t.localPosition = s_Position, false },
        { "the rotation it holds", t => t.localRotation = s_Rotation, false },
        { "the scale it holds", t => t.localScale = s_Scale, false },
        { "another position", t => t.localPosition = s_Position + Vector3.UnitZ, true },
        { "another rotation", t => t.localRotation = Quaternion.Identity, true },
        { "another scale", t => t.localScale = Vector3.One, true },
        { "a negative zero for a positive one", t => t.localPosition = s_Position with { X = -0f }, true },
    };

    /// <summary>
    /// What is worked out from a placement (world matrices below it, collider boxes) is kept until the placement
    /// changes: a value set again as it is changes nothing; any other value, a zero of the other sign included, does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void A_child_is_told_of_a_change_of_its_parent_only_when_a_value_differs(string set, Action<Transform> change, bool changed)
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = s_Position;
        parent.localRotation = s_Rotation;
        parent.localScale = s_Scale;
        var child = new SceneObject("child", parent.sceneObject).transform;
        child.localPosition = Vector3.UnitX;
        _ = child.localToWorldMatrix;
        int version = child.Version;

        change(parent);

        Assert.True(changed == (child.Version != version), set);
        var parentMatrix = Matrix4x4.CreateScale(parent.localScale) * Matrix4x4.CreateFromQuaternion(parent.localRotation) * Matrix4x4.CreateTranslation(parent.localPosition);
        Assert.Equal(Matrix4x4.CreateTranslation(Vector3.UnitX) * parentMatrix, child.localToWorldMatrix);
    }
}
