/*
 * Draws a camera's 3D view on the graphics device, or hands it to the CPU triangle path when the
 * lighting program cannot be loaded. DrawMeshes3D makes the program ready, sets the values shared
 * by the whole view, then fetches or uploads each renderer's mesh and draws it. The program must
 * load before a mesh is uploaded, because Upload asks it where its vertex inputs are. SweepMeshes
 * advances the frame count that drawn meshes are stamped with and drops idle ones, while
 * ReleaseMeshes gives back every mesh and the program together.
 */
using System.Numerics;
using Raylib_cs;
using TileBlast.Engine.Rendering.ThreeD;
using Camera3D = TileBlast.Engine.Rendering.ThreeD.Camera3D;
using RColor = Raylib_cs.Color;

namespace TileBlast.Engine.Platform;

public sealed unsafe partial class RaylibBackend
{
    private sealed partial class RaylibDevice
    {
        // Each mesh goes to the device once, as a vertex array of positions, normals and colours with its indices;
        // a frame then draws it with a matrix and a few values per object, placed and lit by the program below.
        private const string LitVertexShader = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            uniform mat4 mvp;
            uniform mat4 world;
            uniform vec4 tint;
            uniform vec3 toLight;
            uniform vec3 eye;
            uniform vec3 lightColor;
            uniform vec3 ambient;
            // x gloss, y unlit, z lit from either side
            uniform vec3 surface;
            out vec4 fragColor;
            void main()
            {
                vec4 p = vec4(vertexPosition, 1.0);
                gl_Position = p * mvp;
                vec4 c = vertexColor * tint;
                if (surface.y < 0.5)
                {
                    vec3 n = normalize(vertexNormal * mat3(world));
                    float d = dot(n, toLight);
                    if (surface.z > 0.5) d = abs(d);
                    d = max(d, 0.0);
                    vec3 toEye = eye - (p * world).xyz;
                    vec3 h = dot(toEye, toEye) > 0.0 ? normalize(normalize(toEye) + toLight) : toLight;
                    float s = surface.x * pow(max(dot(n, h), 0.0), 24.0);
                    c.rgb = min(vec3(1.0), c.rgb * (ambient + lightColor * d) + s);
                }
                fragColor = c;
            }
            """;

        /// <summary>
        /// Light is worked out per vertex, so this stage only passes on the colour blended across
        /// the triangle. A highlight smaller than a triangle can therefore be missed on coarse
        /// meshes.
        /// </summary>
        private const string LitFragmentShader = """
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main() { finalColor = fragColor; }
            """;

        /// <summary>
        /// The field order is the layout Upload describes to the device: position at byte 0, normal
        /// at 12, colour at 24, 28 bytes in all. Adding or moving a field means changing those
        /// offsets too.
        /// </summary>
        private struct MeshVertex
        {
            public Vector3 Position, Normal;
            public uint Rgba;
        }

        private sealed class GpuMesh
        {
            /// <summary>
            /// Device ids are not freed by garbage collection; an entry leaving the map must go
            /// through Unload first.
            /// </summary>
            public uint Vao, Vbo, Ebo;
            public int Indices;
            public long LastFrame;
        }

        /// <summary>
        /// Being keys here, meshes stay reachable until they are swept or released. Changes made to
        /// a mesh's arrays after its upload are not seen while its entry lives.
        /// </summary>
        private readonly Dictionary<Mesh3D, GpuMesh> _meshes = new();
        private Shader _lit;
        // 0 not tried yet, 1 ready, -1 the driver refused the program (the triangles are then worked out on the CPU).
        private int _litState;
        private int _locMvp, _locWorld, _locTint, _locToLight, _locEye, _locLight, _locAmbient, _locSurface;
        private long _meshFrame;
        private const long MeshIdleFrames = 600;

        /// <summary>
        /// The camera must have a target texture and each renderer a mesh; neither is checked here.
        /// </summary>
        public void DrawMeshes3D(Camera3D camera, ReadOnlySpan<MeshRenderer3D> renderers)
        {
            var target = camera.TargetTexture!;
            if (!LitReady())
            {
                DrawTriangles3D(target, camera.BackgroundColor, camera.Triangles(renderers));
                return;
            }
            var previous = _target;
            SetRenderTarget(target);
            Flush();
            // Geometry still waiting in the batch has to be drawn before depth testing and the
            // other program are switched on, or it would be drawn under the wrong state.
            Rlgl.DrawRenderBatchActive();
            var (r, g, b, a) = camera.BackgroundColor.ToBytes();
            // This clears depth along with colour, so nothing left from an earlier view can hide
            // the new one.
            Raylib.ClearBackground(new RColor(r, g, b, a));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            // Uniforms go to the program in use, so it is enabled before any value is set.
            Rlgl.EnableShader(_lit.Id);
            var toLight = camera.ToLight;
            var eye = camera.Transform.Position;
            var light = Rgb(camera.LightColor);
            var ambient = Rgb(camera.AmbientColor);
            Rlgl.SetUniform(_locToLight, &toLight, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_locEye, &eye, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_locLight, &light, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_locAmbient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
            // With row vectors the leftmost matrix applies first: world, then view, then
            // projection. The last two are the same for the whole view and are multiplied once.
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            foreach (var mr in renderers)
            {
                if (Uploaded(mr.Mesh!) is not { } mesh) continue;
                var world = mr.Transform.LocalToWorld;
                var tint = new Vector4(mr.Tint.R, mr.Tint.G, mr.Tint.B, mr.Tint.A);
                // Flags travel as 0 or 1 and the program tests them against 0.5. Gloss scales a
                // white highlight: at 0.5, a normal whose cosine to the halfway direction is 0.9
                // adds 0.5 * 0.9^24, about 0.04, to each channel.
                var surface = new Vector3(mr.Gloss, mr.Unlit ? 1 : 0, mr.TwoSided ? 1 : 0);
                // The program reads row vectors (p * m), as the engine's matrices are made.
                Rlgl.SetUniformMatrix(_locMvp, world * viewProjection);
                Rlgl.SetUniformMatrix(_locWorld, world);
                Rlgl.SetUniform(_locTint, &tint, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(_locSurface, &surface, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.EnableVertexArray(mesh.Vao);
                // The null pointer means the indices come from the element buffer recorded in the
                // vertex array, starting at its beginning.
                Rlgl.DrawVertexArrayElements(0, mesh.Indices, null);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.DisableDepthTest();
            SetRenderTarget(previous);
            _counter.Break();
        }

        private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);

        private bool LitReady()
        {
            // Either outcome is remembered, so a refused program is not compiled again each frame;
            // only ReleaseMeshes allows another try.
            if (_litState != 0) return _litState > 0;
            _lit = Raylib.LoadShaderFromMemory(LitVertexShader, LitFragmentShader);
            // On failure raylib may return its default shader instead of id 0, so both count as
            // refusal.
            if (_lit.Id == 0 || _lit.Id == Rlgl.GetShaderIdDefault())
            {
                _litState = -1;
                Core.Log.Warning("the graphics driver refused the 3D program: 3D views are worked out on the CPU");
                return false;
            }
            _locMvp = Raylib.GetShaderLocation(_lit, "mvp");
            _locWorld = Raylib.GetShaderLocation(_lit, "world");
            _locTint = Raylib.GetShaderLocation(_lit, "tint");
            _locToLight = Raylib.GetShaderLocation(_lit, "toLight");
            _locEye = Raylib.GetShaderLocation(_lit, "eye");
            _locLight = Raylib.GetShaderLocation(_lit, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
            _locSurface = Raylib.GetShaderLocation(_lit, "surface");
            _litState = 1;
            return true;
        }

        /// <summary>The mesh on the device, uploaded at its first draw; null for one too large for 16-bit indices.</summary>
        private GpuMesh? Uploaded(Mesh3D mesh)
        {
            if (!_meshes.TryGetValue(mesh, out var gpu))
            {
                // 65536 vertices still fit, since the highest index is then 65535; one more would
                // wrap to 0 in the ushort cast. A null result is not stored, so the mesh is tested
                // again at its next draw.
                if (mesh.VertexCount > ushort.MaxValue + 1 || mesh.Indices.Length == 0) return null;
                gpu = Upload(mesh);
                _meshes[mesh] = gpu;
            }
            gpu.LastFrame = _meshFrame;
            return gpu;
        }

        private GpuMesh Upload(Mesh3D mesh)
        {
            BindUnload();
            var vertices = new MeshVertex[mesh.VertexCount];
            for (var i = 0; i < vertices.Length; i++)
                vertices[i] = new MeshVertex { Position = mesh.Positions[i], Normal = mesh.Normals[i], Rgba = mesh.Colors[i].ToRgba32() };
            var indices = new ushort[mesh.Indices.Length];
            for (var i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            var gpu = new GpuMesh { Indices = indices.Length, Vao = Rlgl.LoadVertexArray() };
            // The array must stay bound until the index buffer is loaded, as it records both the
            // attribute layout and that buffer.
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (MeshVertex* p = vertices) gpu.Vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(MeshVertex), false);
            var stride = sizeof(MeshVertex);
            Attribute(Raylib.GetShaderLocationAttrib(_lit, "vertexPosition"), 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(Raylib.GetShaderLocationAttrib(_lit, "vertexNormal"), 3, Rlgl.FLOAT, false, stride, 12);
            // Normalized bytes reach the program as 0 to 1: 255 becomes 1.0.
            Attribute(Raylib.GetShaderLocationAttrib(_lit, "vertexColor"), 4, Rlgl.UNSIGNED_BYTE, true, stride, 24);
            fixed (ushort* p = indices) gpu.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return gpu;
        }

        /// <summary>A frame ended: meshes no view has drawn for about ten seconds leave the device.</summary>
        private void SweepMeshes()
        {
            // The count advances first, even with no meshes held, and a sweep runs only on
            // multiples of 600.
            if (++_meshFrame % MeshIdleFrames != 0 || _meshes.Count == 0) return;
            // Removing the entry just read leaves the walk over the map valid: the sweep allocates nothing.
            foreach (var (mesh, gpu) in _meshes)
            {
                // A mesh last stamped at 100 survives the sweep at 600 (500 idle) and goes at 1200
                // (1100 idle).
                if (_meshFrame - gpu.LastFrame < MeshIdleFrames) continue;
                Unload(gpu);
                _meshes.Remove(mesh);
            }
        }

        // The native calls a mesh leaves the device by are made once with the first upload, on no buffer and no
        // array (which the driver ignores): bound at their first real call, they would allocate in the idle frame
        // whose sweep first lets a mesh go.
        private static bool _unloadBound;

        private static void BindUnload()
        {
            if (_unloadBound) return;
            _unloadBound = true;
            Unload(new GpuMesh());
        }

        private static void Unload(GpuMesh gpu)
        {
            Rlgl.UnloadVertexBuffer(gpu.Vbo);
            Rlgl.UnloadVertexBuffer(gpu.Ebo);
            Rlgl.UnloadVertexArray(gpu.Vao);
        }

        /// <summary>
        /// Resetting the state lets a later draw load the program and upload its meshes afresh.
        /// </summary>
        private void ReleaseMeshes()
        {
            foreach (var gpu in _meshes.Values) Unload(gpu);
            _meshes.Clear();
            if (_litState > 0) Raylib.UnloadShader(_lit);
            _litState = 0;
        }
    }
}
