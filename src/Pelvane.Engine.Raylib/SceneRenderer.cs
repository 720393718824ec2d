/*
 * Draws camera passes through raylib, keeping GPU copies of the engine's meshes, textures and
 * render targets and rebuilding a copy when its source's Version changes. DrawPass sets up camera
 * and light, draws order-independent sprites first and then the remaining items in list order.
 * Sprites and trails wait in rlgl's batch while meshes draw at once, so Flush has to run before a
 * mesh or a state change. Each use stamps a copy with the frame counter; EndFrame advances that
 * counter, which lets skinned figures be posed again and long unused copies be freed. ImageConvert
 * copies raylib images into engine textures.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RFilter = Raylib_cs.TextureFilter;
using RMesh = Raylib_cs.Mesh;
using RWrap = Raylib_cs.TextureWrap;

namespace Pelvane.Engine.RaylibBackend;

/// <summary>
/// Draws the camera passes. The engine's world is left-handed; here it is mirrored once in z (every
/// model matrix, the camera and the light). Mirroring world and camera together leaves the picture,
/// and so the on-screen winding, as it was: the engine's clockwise front faces are turned round at
/// upload to the counter-clockwise ones the GL pipeline keeps.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Used for whole matrices in ToGl; M does the same to single points and directions. The two
    /// must agree, or meshes would part from sprites, camera and light.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// EndFrame looks only every 300 frames, so an unused copy really lives between 601 and 900
    /// frames after its last use.
    /// </summary>
    private const int PruneAfterFrames = 600;

    private sealed class GpuMesh
    {
        /// <summary>
        /// Starts at a value meant to differ from a mesh's version, so that the first Upload builds
        /// the copy. Loaded stays false if the mesh then proves invalid.
        /// </summary>
        public int Version = -1;
        public RMesh Gpu;
        public bool Loaded;
        public int LastUsed;
    }

    /// <summary>A skinned figure's own copy of its mesh, posed on the CPU each frame so it draws in one call.</summary>
    private sealed class SkinnedMesh
    {
        /// <summary>
        /// Entries are keyed by renderer, which may be given another mesh later, so the source is
        /// compared as well as its version.
        /// </summary>
        public Mesh? Source;
        public int Version = -1;
        public RMesh Gpu;
        public bool Loaded;
        /// <summary>Source vertex of each GPU vertex.</summary>
        public int[] Order = Array.Empty<int>();
        /// <summary>
        /// The frame whose pose the buffers hold; −1 forces a new pose.
        /// </summary>
        public int PosedFrame = -1;
        public int LastUsed;
    }

    private sealed class GpuTexture
    {
        public int Version = -1;
        public Texture2D Tex;
        /// <summary>
        /// 255 serves as a "not set yet" mark for wrap and filter, so the first use sends the real
        /// settings to the GPU.
        /// </summary>
        public TextureWrap WrapU = (TextureWrap)255, WrapV = (TextureWrap)255;
        public TextureFilter Filter = (TextureFilter)255;
        /// <summary>Every pixel at full alpha.</summary>
        public bool Opaque;
        public int LastUsed;
    }

    private sealed class GpuTarget
    {
        public int Version = -1;
        public RenderTexture2D Rt;
        public int LastUsed;
    }

    /// <summary>
    /// Keys compare by identity, so two separate meshes never share a GPU copy, whatever their
    /// contents.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>By renderer: figures that share a mesh each pose their own copy.</summary>
    private readonly Dictionary<object, SkinnedMesh> skinned = new(ReferenceEqualityComparer.Instance);
    /// <summary>Normal matrices of the bones being posed; grows to the largest skeleton once.</summary>
    private Matrix4x4[] normalMatrices = new Matrix4x4[64];
    private readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys are gathered here first and removed from the dictionary afterwards; the list is reused
    /// across prunes.
    /// </summary>
    private readonly List<object> pruneScratch = new();
    /// <summary>Opaque quads of the pass being drawn that went ahead of the rest in one batch (item indices).</summary>
    private int[] drawnEarly = new int[256];
    /// <summary>
    /// Raylib's built-in white pixel, used wherever an item has no texture so that only the tint
    /// shows. It belongs to raylib, so Dispose leaves it alone.
    /// </summary>
    private readonly Texture2D white;
    private RMaterial material;
    private readonly Shader litShader;
    private readonly bool hasLitShader;
    /// <summary>
    /// Assigned only when the lit shader loads; otherwise they remain 0, and uniform writes must
    /// stay behind the hasLitShader check.
    /// </summary>
    private readonly int locUv, locLit, locLightDir, locLightColor, locAmbient, locViewPos;
    private Texture2D vignette;
    private int frame;
    /// <summary>Texture of the quads batched since the last flush (0: none).</summary>
    private uint batchTexture;
    /// <summary>Quads wait in the batch: a mesh drawn now must flush them first to keep the order.</summary>
    private bool pendingQuads;

    /// <summary>Draw calls of this frame's camera passes.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>
    /// What the GL state is believed to be, so that unneeded changes can be skipped. Changing
    /// culling or the depth mask elsewhere without going through the setters would leave these
    /// wrong.
    /// </summary>
    private bool culling = true, depthWrite = true;

    public SceneRenderer()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material = Raylib.LoadMaterialDefault();
        litShader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // The id is compared too, because raylib can fall back to its default shader when a
        // compile fails, and that one would pass as valid without having the uniforms.
        hasLitShader = Raylib.IsShaderValid(litShader) && litShader.Id != Rlgl.GetShaderIdDefault();
        if (hasLitShader)
        {
            // Raylib's DrawMesh writes the model and normal matrices to the locations held in
            // these slots.
            litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(litShader, "matModel");
            litShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(litShader, "matNormal");
            locUv = Raylib.GetShaderLocation(litShader, "uvRect");
            locLit = Raylib.GetShaderLocation(litShader, "lit");
            locLightDir = Raylib.GetShaderLocation(litShader, "lightDir");
            locLightColor = Raylib.GetShaderLocation(litShader, "lightColor");
            locAmbient = Raylib.GetShaderLocation(litShader, "ambient");
            locViewPos = Raylib.GetShaderLocation(litShader, "viewPos");
            material.Shader = litShader;
        }
        else Log.Warn("RaylibBackend: the lit shader did not compile; drawing unlit");
        vignette = MakeVignette();
    }

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    /// <summary>
    /// Engine matrices keep the translation in the last row, raylib's in the last column, hence the
    /// transpose. A translation of (2, 3, 5) is first mirrored to (2, 3, −5) and then moved into
    /// the fourth column.
    /// </summary>
    private static Matrix4x4 ToGl(in Matrix4x4 engine) => Matrix4x4.Transpose(engine * Mirror);
    internal static RColor ToRl(Color c) { var b = c.ToColor32(); return new RColor(b.R, b.G, b.B, b.A); }

    // ---- passes ----

    public void DrawToTarget(RenderList list, in CameraPass pass)
    {
        // Fetched before BeginTextureMode, since this may create or resize the target.
        var gt = Target(pass.Target!);
        Raylib.BeginTextureMode(gt.Rt);
        DrawPass(list, pass);
        Raylib.EndTextureMode();
    }

    public void DrawPass(RenderList list, in CameraPass pass)
    {
        Clear(pass);
        // The engine looks along +z. The axes are rotated in engine space and mirrored only when
        // handed to the camera.
        var fwd = Vector3.Transform(Vector3.UnitZ, pass.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, pass.Rotation);
        // For an orthographic camera raylib reads the fourth argument as the full view height,
        // while OrthoSize is half of it: 5 becomes 10.
        var cam = new Camera3D(M(pass.Position), M(pass.Position + fwd), M(up),
            pass.Orthographic ? pass.OrthoSize * 2f : pass.Fov,
            pass.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        // Must come before BeginMode3D, which builds its projection from these planes. The limits
        // keep near above zero and far beyond it: near 0 and far 0 become 0.001 and 0.01.
        Rlgl.SetClipPlanes(Math.Max(pass.Near, 0.001f), Math.Max(pass.Far, pass.Near + 0.01f));
        Raylib.BeginMode3D(cam);
        // BeginMode3D has already drawn whatever was waiting, so the bookkeeping starts from an
        // empty batch.
        batchTexture = 0;
        pendingQuads = false;
        SetLight(list.Light, pass.Position);

        // Opaque quads that cover what they cover whatever the order (an opaque texture at full alpha) go first,
        // in one batch: the floor's tiles, sorted among the figures by depth, would otherwise be cut into a draw
        // call between every two meshes. First, too, so what lies under the floor fails the depth test unshaded.
        int end = pass.FirstItem + pass.ItemCount;
        // The pass's opaque items must stand at the front of its range, ahead of the transparent
        // ones; only they are candidates for drawing early.
        int opaqueEnd = pass.FirstItem + pass.OpaqueCount;
        int early = 0;
        for (int i = pass.FirstItem; i < opaqueEnd; i++)
        {
            var item = list.Items[i];
            if (item.Kind != DrawKind.Sprite || !OrderFree(item)) continue;
            // Doubles when full and is kept between passes, so it settles at the largest size
            // needed.
            if (early == drawnEarly.Length) Array.Resize(ref drawnEarly, drawnEarly.Length * 2);
            drawnEarly[early++] = i;
            Draw(list, item, pass.Position);
        }
        // The early indices were recorded in rising order, so one cursor is enough to skip them.
        // With 3 and 7 drawn early, the cursor waits at 3, steps to 7, and the other items are
        // drawn in their list order.
        int next = 0;
        for (int i = pass.FirstItem; i < end; i++)
        {
            if (next < early && drawnEarly[next] == i) { next++; continue; }
            Draw(list, list.Items[i], pass.Position);
        }
        // Waiting quads must be drawn before EndMode3D, while this pass's camera matrices are
        // still in force.
        Flush();
        // Restored for the next pass: with the depth mask closed, GL would ignore its depth clear.
        SetDepthWrite(true);
        SetCulling(true);
        Raylib.EndMode3D();
    }

    private void Draw(RenderList list, in DrawItem item, Vector3 eye)
    {
        // Transparent items are still tested against depth but do not write it, so one cannot hide
        // another that is drawn later behind it.
        SetDepthWrite(!item.Transparent);
        switch (item.Kind)
        {
            case DrawKind.Mesh:
            case DrawKind.Skinned:
                DrawMesh(item);
                break;
            case DrawKind.Sprite:
                DrawSprite(item);
                break;
            case DrawKind.Trail:
                DrawTrail(list, item, eye);
                break;
        }
    }

    /// <summary>True when no pixel of the quad blends, so drawing it out of order under the depth test changes nothing.</summary>
    private bool OrderFree(in DrawItem item) =>
        item.Color.ToColor32().A == 255 && (item.Texture == null || Gpu(item.Texture).Opaque);

    /// <summary>
    /// Color clears both colour and depth, DepthOnly keeps the picture drawn so far, and any other
    /// value leaves both buffers as they are.
    /// </summary>
    private static void Clear(in CameraPass pass)
    {
        switch (pass.Clear)
        {
            case CameraClear.Color:
                Raylib.ClearBackground(ToRl(pass.ClearColor));
                break;
            case CameraClear.DepthOnly:
                // a clear under a closed colour mask touches only depth
                Rlgl.DrawRenderBatchActive();
                // The colour mask takes effect at once, so the batch is drawn first; quads still
                // waiting would otherwise come out under the closed mask and be lost.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Direction and eye are mirrored like the world, since the shader works in mirrored space.
    /// Intensity scales only the directional colour; ambient is passed as it is.
    /// </summary>
    private void SetLight(in LightInfo light, Vector3 viewPos)
    {
        if (!hasLitShader) return;
        var d = M(light.Direction);
        var c = light.Color;
        var lc = new Vector3(c.R, c.G, c.B) * light.Intensity;
        var a = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        var vp = M(viewPos);
        Raylib.SetShaderValue(litShader, locLightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locAmbient, a, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(litShader, locViewPos, vp, ShaderUniformDataType.Vec3);
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        // Forgetting the texture makes the next quad count as a new draw call even when it uses
        // the same one, because the flush has ended the old draw.
        batchTexture = 0;
        pendingQuads = false;
    }

    /// <summary>Counts a draw call where a quad's texture starts a new draw in the batch.</summary>
    private void BatchTexture(uint id)
    {
        pendingQuads = true;
        // Quads with textures 5, 5, 7, 5 count as three draws: only neighbours with the same
        // texture are merged.
        if (id == batchTexture) return;
        batchTexture = id;
        DrawCalls++;
    }

    private void SetCulling(bool on)
    {
        if (on == culling) return;
        // Batched quads take the GL state in force when they are drawn, not when they were queued,
        // so those already waiting must go out under the old setting.
        Flush();
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        culling = on;
    }

    /// <summary>
    /// Each real change costs a flush, so runs of items with equal transparency are cheaper than
    /// alternating ones.
    /// </summary>
    private void SetDepthWrite(bool on)
    {
        if (on == depthWrite) return;
        Flush();
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        depthWrite = on;
    }

    // ---- meshes ----

    private void DrawMesh(in DrawItem item)
    {
        if (item.Mesh == null) return;
        RMesh gpu;
        Matrix4x4 model;
        // Three cases follow. Bones plus a bone per vertex give a CPU-posed copy; bones without
        // per-vertex data move the whole mesh by the first bone; a skinned item with no bones is
        // drawn like a plain mesh at its World matrix.
        bool skinned = item.Kind == DrawKind.Skinned && item.Bones is { Length: > 0 };
        if (skinned && item.Mesh.Bone != null)
        {
            var bones = item.Bones!;
            // Without a renderer the mesh itself serves as the key. Null comes back for an invalid
            // mesh, which is then skipped.
            var sm = Posed((object?)item.Renderer ?? item.Mesh, item.Mesh, bones);
            if (sm == null) return;
            gpu = sm.Gpu;
            // posed straight into the GL world
            model = Matrix4x4.Identity;
        }
        else
        {
            var gm = Upload(item.Mesh);
            if (!gm.Loaded) return;
            gpu = gm.Gpu;
            // a skinned mesh with no bone per vertex hangs whole from the first bone
            model = ToGl(skinned ? item.Bones![0] : item.World);
        }
        if (pendingQuads) Flush();
        SetCulling(!item.DoubleSided);
        // The one material is shared by all mesh draws, so texture and tint have to be set again
        // before each.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture != null ? Gpu(item.Texture).Tex : white;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(item.Color);
        if (hasLitShader)
        {
            var uv = new Vector4(item.Uv.X, item.Uv.Y, item.Uv.Width, item.Uv.Height);
            Raylib.SetShaderValue(litShader, locUv, uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(litShader, locLit, item.Lit ? 1 : 0, ShaderUniformDataType.Int);
        }
        Raylib.DrawMesh(gpu, material, model);
        DrawCalls++;
    }

    /// <summary>
    /// Returns the plain GPU copy, rebuilding it only when the version differs. Edits to a mesh are
    /// therefore not seen until its Version changes. Callers must check Loaded.
    /// </summary>
    private GpuMesh Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gm)) meshes[mesh] = gm = new GpuMesh();
        gm.LastUsed = frame;
        if (gm.Version == mesh.Version) return gm;
        Unload(ref gm.Gpu, ref gm.Loaded);
        // Recorded before validation, so a broken mesh is checked and logged once per version and
        // not on every frame.
        gm.Version = mesh.Version;
        if (!Valid(mesh)) return gm;
        gm.Gpu = Build(mesh, dynamic: false, out _);
        gm.Loaded = true;
        return gm;
    }

    /// <summary>The renderer's mesh with every vertex moved by its bone, or null when the mesh cannot be drawn.</summary>
    private SkinnedMesh? Posed(object owner, Mesh mesh, Matrix4x4[] bones)
    {
        if (!skinned.TryGetValue(owner, out var sm)) skinned[owner] = sm = new SkinnedMesh();
        sm.LastUsed = frame;
        if (!ReferenceEquals(sm.Source, mesh) || sm.Version != mesh.Version)
        {
            Unload(ref sm.Gpu, ref sm.Loaded);
            sm.Source = mesh;
            sm.Version = mesh.Version;
            // A fresh copy holds the unposed vertices, so it must be posed even if this figure was
            // already posed in this frame.
            sm.PosedFrame = -1;
            if (!Valid(mesh)) return null;
            sm.Gpu = Build(mesh, dynamic: true, out sm.Order);
            sm.Loaded = true;
        }
        if (!sm.Loaded) return null;
        // a figure seen by two cameras is posed once a frame
        if (sm.PosedFrame != frame)
        {
            Pose(sm, mesh, bones);
            sm.PosedFrame = frame;
        }
        return sm;
    }

    private void Pose(SkinnedMesh sm, Mesh mesh, Matrix4x4[] bones)
    {
        // One normal matrix per bone; the array only grows and is shared by all figures, since its
        // contents matter only during one Pose call.
        if (normalMatrices.Length < bones.Length) normalMatrices = new Matrix4x4[bones.Length];
        int floats = sm.Order.Length * 3;
        // Raylib keeps the CPU arrays after upload, so they are overwritten in place and then sent
        // again.
        float* v = sm.Gpu.Vertices, n = sm.Gpu.Normals;
        Skinning.Pose(mesh, bones, sm.Order, new Span<float>(v, floats), new Span<float>(n, floats), normalMatrices);
        // Raylib numbers a mesh's buffers: 0 holds positions and 2 normals. Texture coordinates
        // and colours do not depend on the pose and stay as first uploaded.
        Raylib.UpdateMeshBuffer(sm.Gpu, 0, v, floats * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(sm.Gpu, 2, n, floats * sizeof(float), 0);
    }

    /// <summary>
    /// Only InvalidOperationException counts as an invalid mesh; other exceptions pass through to
    /// the caller.
    /// </summary>
    private static bool Valid(Mesh mesh)
    {
        try { mesh.Validate(); return true; }
        catch (InvalidOperationException e)
        {
            Log.Warn("RaylibBackend: mesh '" + mesh.Name + "' not drawn: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The GPU copy of a mesh; vertices are compacted so 16-bit indices suffice, else unindexed. order: the source
    /// vertex of each GPU vertex.
    /// </summary>
    private static RMesh Build(Mesh src, bool dynamic, out int[] order)
    {
        var tris = src.Triangles;
        // Drops indices that do not complete a triangle: 8 become 6.
        int count = tris.Length - tris.Length % 3;
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var idx = new int[count];
        for (int i = 0; i < count; i++)
        {
            // Flip turns the winding round, and the remap numbers vertices by first use. A
            // triangle 10, 11, 12 is read as 10, 12, 11, giving indices 0, 1, 2 and the order 10,
            // 12, 11. Source vertices that no triangle uses are dropped.
            int v = tris[Flip(i)];
            if (!remap.TryGetValue(v, out var n)) { n = used.Count; remap[v] = n; used.Add(v); }
            idx[i] = n;
        }
        // Counts used vertices and not those of the source: a mesh of 70,000 vertices whose
        // triangles touch 500 is still indexed.
        bool indexed = used.Count <= ushort.MaxValue;
        if (!indexed)
        {
            // Too many for 16 bits, so each triangle corner gets its own vertex and the index list
            // is ignored.
            used.Clear();
            for (int i = 0; i < count; i++) used.Add(tris[Flip(i)]);
        }
        order = used.ToArray();
        int vc = order.Length;
        var m = new RMesh { VertexCount = vc, TriangleCount = count / 3 };
        // These arrays must come from raylib's allocator, because UnloadMesh frees them through
        // it.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        var pos = src.Vertices;
        var nrm = src.Normals;
        var uv = src.Uv;
        var col = src.Colors;
        for (int i = 0; i < vc; i++)
        {
            int s = order[i];
            var p = pos[s];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            // Missing attributes get neutral values: a normal pointing up, zero texture
            // coordinates and opaque white.
            var n = nrm != null ? nrm[s] : Vector3.UnitY;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            var t = uv != null ? uv[s] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = col != null ? col[s] : new Color32(255, 255, 255);
            m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
        }
        // When this is skipped Indices stays null, which tells raylib to draw the vertices in
        // sequence, three to a triangle.
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i++) m.Indices[i] = (ushort)idx[i];
        }
        // Passed by reference because the upload writes the GPU buffer ids into the struct; a copy
        // made earlier would lack them.
        Raylib.UploadMesh(ref m, dynamic);
        return m;
    }

    /// <summary>Index i of a triangle list with each triangle's last two corners swapped.</summary>
    private static int Flip(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    /// <summary>
    /// Clears the struct and the flag together, so a second call does nothing and no stale pointers
    /// or buffer ids remain.
    /// </summary>
    private static void Unload(ref RMesh m, ref bool loaded)
    {
        if (loaded) Raylib.UnloadMesh(m);
        m = default;
        loaded = false;
    }

    // ---- sprites and trails (immediate quads, unlit) ----

    private void DrawSprite(in DrawItem item)
    {
        // Sprites show from both sides, so a mirrored or turned quad does not vanish.
        SetCulling(false);
        var tex = item.Texture != null ? Gpu(item.Texture).Tex : white;
        var w = item.World;
        // World maps the unit square from (0, 0) to (1, 1) onto the quad, so its origin is a
        // corner and not the centre. The corners run round the outline in the same order as the
        // texture coordinates below.
        var p0 = M(Vector3.Transform(new Vector3(0, 0, 0), w));
        var p1 = M(Vector3.Transform(new Vector3(1, 0, 0), w));
        var p2 = M(Vector3.Transform(new Vector3(1, 1, 0), w));
        var p3 = M(Vector3.Transform(new Vector3(0, 1, 0), w));
        var uv = item.Uv;
        var c = item.Color.ToColor32();
        // Draws the batch now if four more vertices would not fit, so it has to come before Begin.
        Rlgl.CheckRenderBatchLimit(4);
        BatchTexture(tex.Id);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(uv.X + uv.Width, uv.Y + uv.Height); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(uv.X, uv.Y + uv.Height); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a strip of n − 1 quads through the item's points, turned towards the eye. The eye is
    /// in engine space, like the points; Side mirrors only its results.
    /// </summary>
    private void DrawTrail(RenderList list, in DrawItem item, Vector3 eye)
    {
        SetCulling(false);
        var pts = list.TrailPoints;
        int first = item.FirstPoint, n = item.PointCount;
        // A single point has no direction and no length to draw.
        if (n < 2) return;
        var tint = item.Color;
        // Reserves room for the whole strip up front, a little more than the 4 × (n − 1) vertices
        // it uses.
        Rlgl.CheckRenderBatchLimit(4 * n);
        BatchTexture(white.Id);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Side(pts, first, n, 0, eye, out var prevA, out var prevB);
        for (int i = 1; i < n; i++)
        {
            Side(pts, first, n, i, eye, out var a, out var b);
            // Each end of a quad has its own point's colour times the item's tint, so the GPU
            // blends smoothly along the trail.
            var c0 = (pts[first + i - 1].Color * tint).ToColor32();
            var c1 = (pts[first + i].Color * tint).ToColor32();
            // The corners go round the quad, up one end and back down the other; swapping the last
            // two would cross its edges.
            Vert(prevA, c0); Vert(prevB, c0); Vert(b, c1); Vert(a, c1);
            // The next quad starts from exactly these edge points, so the strip has no gaps at
            // bends.
            prevA = a; prevB = b;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Side(List<TrailPoint> pts, int first, int n, int i, Vector3 eye, out Vector3 a, out Vector3 b)
    {
        var p = pts[first + i];
        // The direction comes from the neighbours on both sides, clamped at the ends. With five
        // points, point 2 uses 3 and 1, point 0 uses 1 and 0, and point 4 uses 4 and 3.
        var tangent = pts[first + Math.Min(i + 1, n - 1)].Position - pts[first + Math.Max(i - 1, 0)].Position;
        var side = Vector3.Cross(tangent, eye - p.Position);
        // The cross product is perpendicular to both the trail and the line of sight, which makes
        // the strip face the eye. It is nearly zero when points coincide or the trail is seen end
        // on; the width then falls to zero, as normalising would give NaN. A width of 0.4 puts
        // each edge 0.2 from the centre.
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (p.Width * 0.5f) : Vector3.Zero;
        a = M(p.Position + side);
        b = M(p.Position - side);
    }

    private static void Vert(Vector3 p, Color32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- textures and targets ----

    internal Texture2D GpuTexture2D(Texture? t) => t != null ? Gpu(t).Tex : white;

    internal Texture2D TargetTexture(RenderTexture rt) => Target(rt).Rt.Texture;

    /// <summary>
    /// Gives the GPU copy, uploading pixels only when Version differs, whereas filter and wrap are
    /// compared on each call and can change without a new version.
    /// </summary>
    private GpuTexture Gpu(Texture t)
    {
        if (!textures.TryGetValue(t, out var g)) textures[t] = g = new GpuTexture();
        g.LastUsed = frame;
        if (g.Version != t.Version)
        {
            // Pins the managed pixel array so the garbage collector cannot move it while raylib
            // reads the pointer.
            fixed (Color32* px = t.Pixels)
            {
                // At the same size the texture is updated in place and keeps its id, filter and
                // wrap. Otherwise a new one is made, and the marks are reset because its settings
                // start from raylib's defaults.
                if (g.Tex.Id != 0 && g.Tex.Width == t.Width && g.Tex.Height == t.Height) Raylib.UpdateTexture(g.Tex, px);
                else
                {
                    if (g.Tex.Id != 0) Raylib.UnloadTexture(g.Tex);
                    var img = new Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g.Tex = Raylib.LoadTextureFromImage(img);
                    g.Filter = (TextureFilter)255;
                    g.WrapU = g.WrapV = (TextureWrap)255;
                }
            }
            g.Version = t.Version;
            // Scanned only after an upload, so OrderFree can ask for each sprite in each pass at
            // little cost.
            g.Opaque = AllOpaque(t.Pixels);
        }
        if (g.Filter != t.Filter)
        {
            Raylib.SetTextureFilter(g.Tex, t.Filter == TextureFilter.Point ? RFilter.Point : RFilter.Bilinear);
            g.Filter = t.Filter;
        }
        if (g.WrapU != t.WrapU || g.WrapV != t.WrapV)
        {
            // each axis on its own: GL_TEXTURE_WRAP_S / _T with GL_REPEAT or GL_CLAMP_TO_EDGE
            Rlgl.TextureParameters(g.Tex.Id, 0x2802, t.WrapU == TextureWrap.Repeat ? 0x2901 : 0x812F);
            Rlgl.TextureParameters(g.Tex.Id, 0x2803, t.WrapV == TextureWrap.Repeat ? 0x2901 : 0x812F);
            g.WrapU = t.WrapU; g.WrapV = t.WrapV;
        }
        return g;
    }

    private static bool AllOpaque(Color32[] pixels)
    {
        foreach (var p in pixels) if (p.A != 255) return false;
        return true;
    }

    private GpuTarget Target(RenderTexture rt)
    {
        if (!targets.TryGetValue(rt, out var g)) targets[rt] = g = new GpuTarget();
        g.LastUsed = frame;
        // An id of 0 means nothing is loaded, so a failed creation is tried again on the next use.
        if (g.Version != rt.Version || g.Rt.Id == 0)
        {
            if (g.Rt.Id != 0) Raylib.UnloadRenderTexture(g.Rt);
            g.Rt = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(g.Rt.Texture, RFilter.Bilinear);
            g.Version = rt.Version;
        }
        return g;
    }

    /// <summary>Copies a target's colour into a texture; rows come back bottom first, as textures keep them.</summary>
    internal bool ReadTarget(RenderTexture rt, Texture into)
    {
        // Looks the target up without creating it: one that has never been used has no picture to
        // read, and the caller gets false.
        if (!targets.TryGetValue(rt, out var g) || g.Rt.Id == 0) return false;
        // This is a separate CPU copy of the pixels, so it must be freed even if the conversion
        // throws.
        var img = Raylib.LoadImageFromTexture(g.Rt.Texture);
        try { return ImageConvert.CopyInto(img, into, flipRows: false); }
        finally { Raylib.UnloadImage(img); }
    }

    // ---- vignette ----

    private static Texture2D MakeVignette()
    {
        const int S = 128;
        var px = new Color32[S * S];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Takes the centre of each pixel and maps it to the range −1 to 1, which keeps the
                // picture symmetrical.
                float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
                // Dividing by about the square root of 2 makes the distance 1 at the corners and
                // about 0.7 at the middle of an edge.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 1.4142f;
                // Clear up to 0.45, then rising to 1 in the corner. Squaring softens the start:
                // the middle of an edge gets about 0.47, which squared is roughly a fifth of full
                // alpha.
                float a = Math.Clamp((d - 0.45f) / 0.55f, 0f, 1f);
                px[y * S + x] = new Color32(0, 0, 0, (byte)(a * a * 255));
            }
        fixed (Color32* p = px)
        {
            var img = new Image { Data = p, Width = S, Height = S, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(t, RFilter.Bilinear);
            Raylib.SetTextureWrap(t, RWrap.Clamp);
            return t;
        }
    }

    public void DrawVignette(int w, int h, float strength)
    {
        // Strength scales only the alpha of the black picture: 0.5 gives 127, and values outside 0
        // to 1 are clamped so that the byte cannot wrap.
        var tint = new RColor((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(strength, 0f, 1f) * 255));
        Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, vignette.Width, vignette.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);
    }

    // ---- housekeeping ----

    /// <summary>Frees GPU copies nothing drew for a while.</summary>
    public void EndFrame()
    {
        // The count is gone after this, so DrawCalls must be read before EndFrame.
        DrawCalls = 0;
        // Must advance once per rendered frame: a skinned figure is not posed again until this
        // number changes.
        frame++;
        if (frame % 300 != 0) return;
        pruneScratch.Clear();
        foreach (var (k, v) in meshes) if (frame - v.LastUsed > PruneAfterFrames) pruneScratch.Add(k);
        // The GPU memory is released before the entry goes, since the entry holds the only handle
        // to it. If the mesh is drawn again later, Upload simply builds a new copy.
        foreach (var k in pruneScratch) { var g = meshes[(Mesh)k]; Unload(ref g.Gpu, ref g.Loaded); meshes.Remove((Mesh)k); }
        pruneScratch.Clear();
        foreach (var (k, v) in skinned) if (frame - v.LastUsed > PruneAfterFrames) pruneScratch.Add(k);
        foreach (var k in pruneScratch) { var g = skinned[k]; Unload(ref g.Gpu, ref g.Loaded); skinned.Remove(k); }
        pruneScratch.Clear();
        foreach (var (k, v) in textures) if (frame - v.LastUsed > PruneAfterFrames) pruneScratch.Add(k);
        foreach (var k in pruneScratch) { Raylib.UnloadTexture(textures[(Texture)k].Tex); textures.Remove((Texture)k); }
        pruneScratch.Clear();
        foreach (var (k, v) in targets) if (frame - v.LastUsed > PruneAfterFrames) pruneScratch.Add(k);
        foreach (var k in pruneScratch) { Raylib.UnloadRenderTexture(targets[(RenderTexture)k].Rt); targets.Remove((RenderTexture)k); }
        pruneScratch.Clear();
    }

    /// <summary>
    /// Needs the GL context still alive, so it has to run before the window is closed.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in meshes.Values) Unload(ref g.Gpu, ref g.Loaded);
        foreach (var g in skinned.Values) Unload(ref g.Gpu, ref g.Loaded);
        skinned.Clear();
        // An id of 0 marks an entry whose texture was never created.
        foreach (var g in textures.Values) if (g.Tex.Id != 0) Raylib.UnloadTexture(g.Tex);
        foreach (var g in targets.Values) if (g.Rt.Id != 0) Raylib.UnloadRenderTexture(g.Rt);
        meshes.Clear(); textures.Clear(); targets.Clear();
        Raylib.UnloadTexture(vignette);
        if (hasLitShader) Raylib.UnloadShader(litShader);
    }
}

internal static unsafe class ImageConvert
{
    /// <summary>An RGBA copy of an image; flipRows for images whose row 0 is the top.</summary>
    internal static Texture? ToTexture(Image img, bool flipRows)
    {
        // An empty or unloaded image gives null, so callers must check the result.
        if (img.Width <= 0 || img.Height <= 0 || img.Data == null) return null;
        var t = new Texture(img.Width, img.Height);
        return CopyInto(img, t, flipRows) ? t : null;
    }

    /// <summary>
    /// Needs equal sizes, as nothing is scaled; on a mismatch it returns false and leaves the
    /// texture untouched. It writes only the pixel array.
    /// </summary>
    internal static bool CopyInto(Image img, Texture into, bool flipRows)
    {
        if (img.Data == null || img.Width != into.Width || img.Height != into.Height) return false;
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var src = (Color32*)img.Data;
        var dst = into.Pixels;
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y++)
        {
            // With flipRows and a height of 4, destination row 0 is read from source row 3 and row
            // 3 from row 0.
            int sy = flipRows ? h - 1 - y : y;
            new ReadOnlySpan<Color32>(src + sy * w, w).CopyTo(dst.AsSpan(y * w, w));
        }
        return true;
    }
}
