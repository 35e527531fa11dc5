using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.AR;
using Platform.Render;
using Platform.Scene;
using ZendarAr.Masks.Folders;

namespace ZendarAr.Masks.Shelf
{
    /// <summary>
    /// Drives one mask part from the expressions of the face it is worn on: morph target weights,
    /// whether the part shows, and its opacity, as the part's bindings say. Sits on the part's
    /// placement object; what it drives is the content object under it. Each worn copy makes its
    /// own meshes and materials on start, so two faces wearing the mask move apart.
    /// </summary>
    public sealed class PartDriver : Component
    {
        /// <summary>The part with its bindings (shared by every copy; read only).</summary>
        public MaskPart Part;

        /// <summary>Expressions as the driver read them last; tests set <see cref="Source"/> instead of a face.</summary>
        public Func<ExpressionAmounts> Source;

        ArFace _face;
        SceneObject _content;
        List<(MorphedMesh Marker, Mesh Mesh, float[] Weights)> _morphed = new List<(MorphedMesh, Mesh, float[])>();
        List<(Material Material, float Alpha, bool Transparent, int Queue)> _materials = new List<(Material, float, bool, int)>();
        float _opacity = -1f;
        bool _started;

        /// <summary>The driven values as last applied: visibility, opacity.</summary>
        public bool Shown { get; private set; } = true;
        public float Opacity => _opacity < 0 ? 1f : _opacity;

        /// <summary>The weight last given to morph target <paramref name="index"/> of the first morphed mesh, for checks.</summary>
        public float Weight(int index) => _morphed.Count == 0 || index >= _morphed[0].Weights.Length ? 0f : _morphed[0].Weights[index];

        protected override void Start()
        {
            _started = true;
            for (var o = Owner; o != null && _face == null; o = o.Parent) _face = o.GetComponent<ArFace>();
            _content = Owner.Children.Count > 0 ? Owner.Children[0] : null;
            var markers = new List<MorphedMesh>();
            Owner.GetComponentsInChildren(markers, includeInactive: true);
            var renderers = new List<MeshRenderer>();
            Owner.GetComponentsInChildren(renderers, includeInactive: true);
            var drivesMorphs = false;
            var drivesOpacity = false;
            foreach (var b in Part.Bindings)
            {
                drivesMorphs |= b.Target == BindingTarget.Morph;
                drivesOpacity |= b.Target == BindingTarget.Opacity;
            }
            if (drivesMorphs)
                foreach (var m in markers)
                {
                    if (m.Node.MorphNames.Length == 0) continue;
                    var filter = m.GetComponent<MeshFilter>();
                    var source = filter.Mesh;
                    var own = new Mesh
                    {
                        Name = source.Name,
                        Vertices = (Vector3[])m.Primitive.BasePositions.Clone(),
                        Triangles = source.Triangles,
                        Normals = (Vector3[])m.Primitive.BaseNormals.Clone(),
                        UV = source.UV,
                    };
                    own.RecalculateBounds();
                    filter.Mesh = own;
                    _morphed.Add((m, own, new float[m.Node.MorphNames.Length]));
                }
            if (drivesOpacity)
                foreach (var r in renderers)
                {
                    var copies = new Material[r.Materials.Length];
                    for (var i = 0; i < copies.Length; i++)
                    {
                        copies[i] = r.Materials[i].Copy();
                        _materials.Add((copies[i], copies[i].Color.A, copies[i].Transparent, copies[i].RenderQueue));
                    }
                    r.Materials = copies;
                }
            Drive();
        }

        protected override void Update()
        {
            if (_started) Drive();
        }

        /// <summary>Reads the expressions and applies every binding.</summary>
        public void Drive()
        {
            var amounts = Source != null ? Source() : _face != null ? _face.Expressions : ExpressionAmounts.Neutral;
            var shown = true;
            var opacity = 1f;
            foreach (var (marker, _, weights) in _morphed)
                Array.Copy(marker.Node.MorphWeights, weights, Math.Min(weights.Length, marker.Node.MorphWeights.Length));
            foreach (var b in Part.Bindings)
            {
                var v = b.Drive(MaskExpressions.Read(b.ExpressionIndex, amounts));
                switch (b.Target)
                {
                    case BindingTarget.Visibility: shown &= v >= 0.5f; break;
                    case BindingTarget.Opacity: opacity *= v; break;
                    case BindingTarget.Morph:
                        foreach (var (marker, _, weights) in _morphed)
                        {
                            var index = marker.Node.MorphIndex(b.Morph);
                            if (index >= 0) weights[index] = v;
                        }
                        break;
                }
            }
            if (shown != Shown || (_content != null && _content.ActiveSelf != shown))
            {
                Shown = shown;
                _content?.SetActive(shown);
            }
            if (_materials.Count > 0 && opacity != _opacity)
            {
                _opacity = opacity;
                foreach (var (material, alpha, transparent, queue) in _materials)
                {
                    var c = material.Color;
                    material.Color = new Color(c.R, c.G, c.B, alpha * opacity);
                    material.Transparent = transparent || opacity < 1f;
                    material.RenderQueue = material.Transparent ? DecorMaterials.TRANSPARENT_QUEUE : queue;
                }
            }
            foreach (var (marker, mesh, weights) in _morphed) Morph(marker.Primitive, mesh, weights);
        }

        // Positions and normals at these weights, written only when they changed (the mesh goes to the GPU again on a change).
        static void Morph(ModelPrimitive p, Mesh mesh, float[] weights)
        {
            var positions = mesh.Vertices;
            var normals = mesh.Normals;
            var changed = false;
            for (var v = 0; v < positions.Length; v++)
            {
                var pos = p.BasePositions[v];
                var nor = v < p.BaseNormals.Length ? p.BaseNormals[v] : Vector3.UnitZ;
                for (var t = 0; t < weights.Length && t < p.PositionDeltas.Length; t++)
                {
                    var w = weights[t];
                    if (w == 0f) continue;
                    pos += p.PositionDeltas[t][v] * w;
                    var nd = p.NormalDeltas[t];
                    if (nd != null) nor += nd[v] * w;
                }
                if (pos != positions[v])
                {
                    positions[v] = pos;
                    changed = true;
                }
                if (v < normals.Length) normals[v] = nor.LengthSquared() > 1e-12f ? Vector3.Normalize(nor) : nor;
            }
            if (!changed) return;
            mesh.MarkChanged();
            mesh.RecalculateBounds();
        }

        // A copy worn on another face starts over: its own meshes and materials.
        protected override Component CloneComponent()
        {
            var copy = (PartDriver)base.CloneComponent();
            copy._face = null;
            copy._content = null;
            copy._started = false;
            copy._opacity = -1f;
            copy.Shown = true;
            copy._morphed = new List<(MorphedMesh, Mesh, float[])>();
            copy._materials = new List<(Material, float, bool, int)>();
            return copy;
        }
    }
}
