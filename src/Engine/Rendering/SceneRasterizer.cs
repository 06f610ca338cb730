using System.Numerics;

namespace Engine;

/// <summary>
/// The 3D pass: draws the box and mesh renderers through one camera into a pixel buffer, each face (a box's side, a
/// mesh's triangle) flat-shaded in its material's colour by one fixed light and faded by distance, clipped to the camera's view and depth-tested per pixel so that nearer faces cover farther ones
/// whatever their size (long corridor walls and the blocks standing on them alike).
/// </summary>
internal sealed class SceneRasterizer
{
    /// <summary>Direction toward the scene's one light, in world space: from above, a little to the right and behind the viewer.</summary>
    public static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(0.4f, 0.75f, -0.53f));
    /// <summary>The light every face gets; a face turned toward the light gets all of it and shows its material's colour.</summary>
    public const float Ambient = 0.3f;

    /// <summary>
    /// Faces fade into the camera's background colour with distance, from nothing at <see cref="FogStart"/> to all of it
    /// at <see cref="FogEnd"/>, so that depth reads in a picture of flat faces.
    /// </summary>
    public const float FogStart = 20f;
    public const float FogEnd = 600f;

    /// <summary>Corner i of a box lies at +x when bit 0 is set, +y for bit 1, +z for bit 2; each face lists four corners in order around it.</summary>
    private static readonly int[] s_Faces =
    [
        0, 2, 6, 4, // -x
        1, 5, 7, 3, // +x
        0, 4, 5, 1, // -y
        2, 3, 7, 6, // +y
        0, 1, 3, 2, // -z
        4, 6, 7, 5, // +z
    ];

    private const int MaxClipped = 16;

    private float[] m_Depth = [];
    private int m_Width, m_Height;
    private Matrix4x4 m_WorldToCamera;
    private Vector2 m_Half;
    private float m_Near, m_Far;
    private bool m_Orthographic;
    private Vector3 m_LightInCamera;
    private Color m_Fog;
    private ShaderPropertyStore? m_Globals;
    private readonly Vector3[] m_Corners = new Vector3[8];

    /// <summary>Clears the picture to one colour.</summary>
    public static unsafe void Clear(uint* pixels, int width, int height, Color color)
    {
        uint packed = ((Color32)(color with { a = 1f })).Packed;
        new Span<uint>(pixels, width * height).Fill(packed);
    }

    /// <summary>Draws every renderer in <paramref name="renderers"/> as <paramref name="camera"/> sees it.</summary>
    public unsafe void Draw(uint* pixels, int width, int height, Camera camera, IReadOnlyList<Renderer> renderers, ShaderPropertyStore globals, Color background)
    {
        Begin(width, height, camera, background);
        m_Globals = globals;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.isActiveAndEnabled || !new LayerMask(camera.cullingMask).Contains(renderer.sceneObject.layer)) continue;
            if (renderer is BoxRenderer box) DrawBox(pixels, box);
            else if (renderer is MeshRenderer mesh) DrawMesh(pixels, mesh);
        }
    }

    private void Begin(int width, int height, Camera camera, Color background)
    {
        m_Width = width;
        m_Height = height;
        int count = width * height;
        if (m_Depth.Length != count) m_Depth = new float[count];
        m_Depth.AsSpan().Fill(float.NegativeInfinity);
        var t = camera.transform;
        var rotation = t.rotation;
        var inverse = Quaternion.Inverse(rotation);
        m_WorldToCamera = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(inverse);
        m_Half = camera.HalfExtent();
        m_Near = camera.nearClipPlane;
        m_Far = camera.farClipPlane;
        m_Orthographic = camera.orthographic;
        m_LightInCamera = Vector3.Transform(TowardLight, inverse);
        m_Fog = background;
    }

    private unsafe void DrawBox(uint* pixels, BoxRenderer box)
    {
        var toCamera = box.transform.localToWorldMatrix * m_WorldToCamera;
        var half = 0.5f * box.size;
        var center = box.center;
        for (int i = 0; i < 8; i++)
        {
            var local = center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            m_Corners[i] = Vector3.Transform(local, toCamera);
        }
        var boxCenter = Vector3.Transform(center, toCamera);
        var color = box.DrawnColor(m_Globals!);

        Span<Vector3> face = stackalloc Vector3[4];
        for (int f = 0; f < 6; f++)
        {
            for (int k = 0; k < 4; k++) face[k] = m_Corners[s_Faces[f * 4 + k]];
            var faceCenter = 0.25f * (face[0] + face[1] + face[2] + face[3]);
            // Outward from the box's middle, whatever the handedness of the object's scale.
            var outward = faceCenter - boxCenter;
            float length = outward.Length();
            float shade = 1f;
            if (length > 1e-6f)
            {
                var normal = outward / length;
                float facing = m_Orthographic ? normal.Z : Vector3.Dot(normal, faceCenter);
                if (facing >= 0f) continue;
                shade = Ambient + (1f - Ambient) * (0.5f + 0.5f * Vector3.Dot(normal, m_LightInCamera));
            }
            DrawFace(pixels, face, Shaded(color, shade, faceCenter));
        }
    }

    /// <summary>
    /// Each triangle of the mesh its filter holds whose front (the side from which its corners run clockwise) faces the
    /// camera, in the material of its group. An object scaled through a mirror turns its triangles' fronts round with
    /// it, as the picture of the mirrored shape shows them.
    /// </summary>
    private unsafe void DrawMesh(uint* pixels, MeshRenderer renderer)
    {
        var mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh is null) return;
        var vertices = mesh.VertexSpan;
        if (vertices.Length == 0) return;
        var toCamera = renderer.transform.localToWorldMatrix * m_WorldToCamera;
        bool mirrored = toCamera.GetDeterminant() < 0f;

        Span<Vector3> face = stackalloc Vector3[3];
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var triangles = mesh.TriangleSpan(s);
            if (triangles.Length == 0) continue;
            var color = renderer.DrawnColor(renderer.MaterialOf(s), m_Globals!);
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                for (int k = 0; k < 3; k++) face[k] = Vector3.Transform(vertices[triangles[t + k]], toCamera);
                // Toward the triangle's front in camera space (x right, y up, z ahead): clockwise corners as seen.
                var normal = Vector3.Cross(face[1] - face[0], face[2] - face[0]);
                if (mirrored) normal = -normal;
                float length = normal.Length();
                if (length < 1e-12f) continue;
                normal /= length;
                var faceCenter = (face[0] + face[1] + face[2]) / 3f;
                float facing = m_Orthographic ? normal.Z : Vector3.Dot(normal, faceCenter);
                if (facing >= 0f) continue;
                float shade = Ambient + (1f - Ambient) * (0.5f + 0.5f * Vector3.Dot(normal, m_LightInCamera));
                DrawFace(pixels, face, Shaded(color, shade, faceCenter));
            }
        }
    }

    /// <summary>The packed pixel of a face of <paramref name="color"/> lit by <paramref name="shade"/>, faded into the background by its distance.</summary>
    private uint Shaded(Color color, float shade, Vector3 faceCenter)
    {
        float fog = Math.Clamp(((m_Orthographic ? faceCenter.Z : faceCenter.Length()) - FogStart) / (FogEnd - FogStart), 0f, 1f);
        float lit = shade * (1f - fog);
        var shaded = new Color(color.r * lit + m_Fog.r * fog, color.g * lit + m_Fog.g * fog, color.b * lit + m_Fog.b * fog);
        return ((Color32)shaded).Packed;
    }

    /// <summary>How far inside clip plane <paramref name="plane"/> a camera-space point is (negative: outside).</summary>
    private float Inside(Vector3 p, int plane)
    {
        float reachX = m_Orthographic ? m_Half.X : m_Half.X * p.Z;
        float reachY = m_Orthographic ? m_Half.Y : m_Half.Y * p.Z;
        return plane switch
        {
            0 => p.Z - m_Near,
            1 => m_Far - p.Z,
            2 => reachX - p.X,
            3 => reachX + p.X,
            4 => reachY - p.Y,
            _ => reachY + p.Y,
        };
    }

    private unsafe void DrawFace(uint* pixels, ReadOnlySpan<Vector3> quad, uint color)
    {
        Span<Vector3> a = stackalloc Vector3[MaxClipped];
        Span<Vector3> b = stackalloc Vector3[MaxClipped];
        quad.CopyTo(a);
        int count = quad.Length;
        for (int plane = 0; plane < 6 && count > 0; plane++)
        {
            count = ClipAgainst(a[..count], b, plane);
            b[..count].CopyTo(a);
        }
        if (count < 3) return;

        // Screen position (pixels, y down from the top) and a depth key that grows toward the camera and is affine across the screen.
        Span<Vector3> screen = stackalloc Vector3[MaxClipped];
        for (int i = 0; i < count; i++)
        {
            var p = a[i];
            float scale = m_Orthographic ? 1f : p.Z;
            float nx = p.X / (scale * m_Half.X);
            float ny = p.Y / (scale * m_Half.Y);
            screen[i] = new Vector3((nx + 1f) * 0.5f * m_Width, (1f - ny) * 0.5f * m_Height, m_Orthographic ? -p.Z : 1f / p.Z);
        }
        Fill(pixels, screen[..count], color);
    }

    /// <summary>One pass of polygon clipping: the part of <paramref name="input"/> inside the plane goes to <paramref name="output"/>.</summary>
    private int ClipAgainst(ReadOnlySpan<Vector3> input, Span<Vector3> output, int plane)
    {
        int written = 0;
        var previous = input[^1];
        float previousInside = Inside(previous, plane);
        for (int i = 0; i < input.Length; i++)
        {
            var current = input[i];
            float currentInside = Inside(current, plane);
            if ((currentInside >= 0f) != (previousInside >= 0f) && written < output.Length)
            {
                float t = previousInside / (previousInside - currentInside);
                output[written++] = previous + (current - previous) * t;
            }
            if (currentInside >= 0f && written < output.Length) output[written++] = current;
            previous = current;
            previousInside = currentInside;
        }
        return written;
    }

    /// <summary>
    /// Fills a convex polygon: a pixel is covered when its centre lies inside, and drawn where its depth key beats
    /// what the pixel holds.
    /// </summary>
    private unsafe void Fill(uint* pixels, ReadOnlySpan<Vector3> poly, uint color)
    {
        // The depth key as a plane over the screen, from the fan triangle of largest area.
        var p0 = poly[0];
        float bestArea = 0f, ka = 0f, kb = 0f;
        for (int i = 1; i + 1 < poly.Length; i++)
        {
            var e1 = poly[i] - p0;
            var e2 = poly[i + 1] - p0;
            float area = e1.X * e2.Y - e2.X * e1.Y;
            if (MathF.Abs(area) <= MathF.Abs(bestArea)) continue;
            bestArea = area;
            ka = (e1.Z * e2.Y - e2.Z * e1.Y) / area;
            kb = (e1.X * e2.Z - e2.X * e1.Z) / area;
        }
        if (MathF.Abs(bestArea) < 1e-6f) return;
        float kc = p0.Z - ka * p0.X - kb * p0.Y;

        float minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < poly.Length; i++)
        {
            minY = MathF.Min(minY, poly[i].Y);
            maxY = MathF.Max(maxY, poly[i].Y);
        }
        int rowFirst = Math.Max(0, (int)MathF.Ceiling(minY - 0.5f));
        int rowLast = Math.Min(m_Height - 1, (int)MathF.Ceiling(maxY - 0.5f) - 1);
        var depth = m_Depth;
        for (int row = rowFirst; row <= rowLast; row++)
        {
            float y = row + 0.5f;
            float left = float.PositiveInfinity, right = float.NegativeInfinity;
            var previous = poly[^1];
            for (int i = 0; i < poly.Length; i++)
            {
                var current = poly[i];
                float y0 = MathF.Min(previous.Y, current.Y), y1 = MathF.Max(previous.Y, current.Y);
                if (y >= y0 && y < y1)
                {
                    float x = previous.X + (y - previous.Y) * (current.X - previous.X) / (current.Y - previous.Y);
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
                previous = current;
            }
            if (!(right > left)) continue;
            int first = Math.Max(0, (int)MathF.Ceiling(left - 0.5f));
            int last = Math.Min(m_Width - 1, (int)MathF.Ceiling(right - 0.5f) - 1);
            if (last < first) continue;
            int index = row * m_Width + first;
            float key = ka * (first + 0.5f) + kb * y + kc;
            for (int x = first; x <= last; x++, index++, key += ka)
            {
                if (key <= depth[index]) continue;
                depth[index] = key;
                pixels[index] = color;
            }
        }
    }
}
