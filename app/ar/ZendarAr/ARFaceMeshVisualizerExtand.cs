using System.Collections.Generic;
using System.Numerics;
using Maps;
using Platform.AR;
using Platform.Render;
using Platform.Scene;

namespace ZendarAr
{
    /// <summary>
    /// Turns one tracked face into the visible mask: rebuilds the face mesh on every face update,
    /// shows or hides it with the current mask object and occluder, and holds per owned mask (by
    /// face index) one mask object, two materials and one of the two occluders.
    /// </summary>
    public sealed class ARFaceMeshVisualizerExtand : Component
    {
        // Shared by every face; reused on each update and by every new face, so that nothing is allocated once grown.
        static readonly List<Vector3> s_Vertices = new List<Vector3>();
        static readonly List<Vector2> s_UVs = new List<Vector2>();
        static readonly List<int> s_Indices = new List<int>();

        // Mask ids whose mask object hides behind the big occluder.
        static readonly HashSet<int> BIG_OCCLUDER_MASKS = new HashSet<int> { 2, 3, 6, 7, 8, 10, 13 };

        /// <summary>The face mesh; created when the component wakes.</summary>
        public Mesh mesh { get; set; }

        public GameConfig gameConfig;
        public SceneObject ocluder;
        public SceneObject bigOcl;

        /// <summary>One mask object per owned mask, by face index; children of this object.</summary>
        public List<SceneObject> FaceTemplates;

        /// <summary>Mask ids already instantiated, in the order of instantiation.</summary>
        internal List<int> _mask = new List<int>();

        /// <summary>Per face index, <see cref="ocluder"/> or <see cref="bigOcl"/> itself.</summary>
        public List<SceneObject> OclPref;

        public List<Material> FaceMaterials;
        public List<Material> SecondFaceMaterials;

        /// <summary>The skin smoothing every face shares; drawn under the mask's paint, in place of the face's blur, while its strength is above 0. Null: none.</summary>
        public Material Smoothing;

        /// <summary>True once <see cref="Init"/> has run.</summary>
        public bool setup;

        /// <summary>The current face index.</summary>
        public int currentFaceId;

        ArFace m_Face;
        MeshRenderer m_MeshRenderer;
        bool _recordingLook;
        bool _smoothingShown;
        bool m_TopologyUpdatedThisFrame;

        // The mesh and the arrays it keeps; refilled in place while the counts stay the same, and left
        // for the next face when this one goes away.
        FaceMeshSpares.Spare _buffers;

        protected override void Awake()
        {
            // The shared lists are kept as they are (not made anew): each copy clears them first, and a
            // new face then needs no lists grown again. A face that went away leaves its mesh and arrays.
            _buffers = FaceMeshSpares.Take() ?? new FaceMeshSpares.Spare { Mesh = new Mesh { Name = "face" } };
            mesh = _buffers.Mesh;
            m_MeshRenderer = GetComponent<MeshRenderer>();
            m_Face = GetComponent<ArFace>();
        }

        protected override void OnDestroy()
        {
            if (_buffers == null || mesh == null) return;
            _buffers.Mesh = mesh;
            FaceMeshSpares.Give(_buffers);
            _buffers = null;
            mesh = null;
        }

        protected override void OnEnable()
        {
            if (m_Face != null) m_Face.Updated += OnUpdated;
            ArSession.StateChanged += OnSessionStateChanged;
            UpdateVisibility();
        }

        protected override void Start() => Init();

        protected override void OnDisable()
        {
            if (m_Face != null) m_Face.Updated -= OnUpdated;
            ArSession.StateChanged -= OnSessionStateChanged;
        }

        /// <summary>Clears <paramref name="list"/> and fills it from <paramref name="array"/>; false when the array is missing or empty.</summary>
        public static bool TryCopyToList<T>(T[] array, List<T> list)
        {
            list.Clear();
            if (array == null || array.Length == 0) return false;
            for (var i = 0; i < array.Length; i++) list.Add(array[i]);
            return true;
        }

        /// <summary>Rebuilds <see cref="mesh"/> from the face geometry.</summary>
        public void SetMeshTopology()
        {
            if (mesh == null) return;
            _buffers ??= new FaceMeshSpares.Spare();
            mesh.Clear();

            if (m_Face != null && TryCopyToList(m_Face.Vertices, s_Vertices) && TryCopyToList(m_Face.Indices, s_Indices))
            {
                mesh.Vertices = Fill(s_Vertices, ref _buffers.Vertices);
                mesh.Triangles = Fill(s_Indices, ref _buffers.Indices);
                mesh.RecalculateBounds();
                if (TryCopyToList(m_Face.Normals, s_Vertices))
                    mesh.Normals = Fill(s_Vertices, ref _buffers.Normals);
                else
                    mesh.RecalculateNormals();
            }

            if (m_Face != null && TryCopyToList(m_Face.UVs, s_UVs))
                mesh.UV = Fill(s_UVs, ref _buffers.UVs);

            var filter = GetComponent<MeshFilter>();
            if (filter != null) filter.Mesh = mesh;
            var collider = GetComponent<MeshCollider>();
            if (collider != null) collider.SharedMesh = mesh;

            m_TopologyUpdatedThisFrame = true;
        }

        static T[] Fill<T>(List<T> list, ref T[] buffer)
        {
            if (buffer == null || buffer.Length != list.Count) buffer = new T[list.Count];
            list.CopyTo(buffer);
            return buffer;
        }

        /// <summary>Visible while enabled, with a tracked face, in an initializing or tracking session.</summary>
        public void UpdateVisibility()
        {
            var visible = Enabled
                && m_Face != null
                && m_Face.TrackingState != TrackingState.None
                && ArSession.State > ArSessionState.Ready;
            SetVisible(visible);
        }

        /// <summary>Shows or hides the mesh, the current mask object and its occluder.</summary>
        public void SetVisible(bool visible)
        {
            m_MeshRenderer = GetComponent<MeshRenderer>();
            if (m_MeshRenderer == null) return;

            if (visible && !m_MeshRenderer.Enabled) SetMeshTopology();

            if (!setup) return;

            m_MeshRenderer.Enabled = visible;
            FaceTemplates[currentFaceId].SetActive(visible);
            OclPref[currentFaceId].SetActive(visible);
        }

        /// <summary>Handler of the face's updated event: at most one mesh rebuild per update.</summary>
        public void OnUpdated(ArFace face)
        {
            UpdateVisibility();
            if (!m_TopologyUpdatedThisFrame) SetMeshTopology();
            m_TopologyUpdatedThisFrame = false;
            if (setup && SmoothingOn != _smoothingShown) ShowLook();
        }

        bool SmoothingOn => Smoothing != null && Smoothing.Strength > 0f;

        /// <summary>Handler of the session's state-changed event.</summary>
        public void OnSessionStateChanged(ArSessionState state) => UpdateVisibility();

        /// <summary>
        /// Instantiates the owned masks not yet present, in the record's order, and applies the
        /// record's current face. A later call only appends, so existing face indices keep their masks.
        /// </summary>
        public void Init()
        {
            var record = GameState.State.Value;

            FaceTemplates ??= new List<SceneObject>();
            FaceMaterials ??= new List<Material>();
            SecondFaceMaterials ??= new List<Material>();
            OclPref ??= new List<SceneObject>();

            // The user's masks come after the owned built-in ones: a newly owned mask goes before them.
            DropUserMasks();
            foreach (var id in record.ownMasks)
            {
                if (_mask.Contains(id)) continue;
                var instance = gameConfig.FaceTemplates[id].Clone(Owner);
                instance.SetActive(false);
                _mask.Add(id);
                FaceTemplates.Add(instance);
                FaceMaterials.Add(gameConfig.FaceMaterialsAndroid[id]);
                SecondFaceMaterials.Add(gameConfig.SecondFaceMaterialsAndroid[id]);
                OclPref.Add(BIG_OCCLUDER_MASKS.Contains(id) ? bigOcl : ocluder);
            }

            _ownedCount = FaceTemplates.Count;
            AddUserMasks();

            // A user mask shown before a rebuild stays shown; the record only knows the built-in ones.
            if (!setup || currentFaceId >= FaceTemplates.Count) currentFaceId = record.CurrentSet;
            setup = true;
            ShowLook();
            OclPref[currentFaceId].SetActive(true);
        }

        // Face indices from here on are the user's masks, as of gameConfig.UserMasksVersion = _userVersion.
        int _ownedCount;

        /// <summary>The end of the name of a user mask's copy on a face.</summary>
        public const string WORN = "worn";
        int _userVersion;

        void DropUserMasks()
        {
            for (var i = FaceTemplates.Count - 1; i >= _ownedCount && i >= 0; i--)
            {
                FaceTemplates[i].Destroy();
                FaceTemplates.RemoveAt(i);
                FaceMaterials.RemoveAt(i);
                SecondFaceMaterials.RemoveAt(i);
                OclPref.RemoveAt(i);
                _mask.RemoveAt(i);
            }
        }

        void AddUserMasks()
        {
            _userVersion = gameConfig.UserMasksVersion;
            foreach (var id in gameConfig.UserMasks)
            {
                // Named apart from the template, which has the template's name and never shows.
                var template = gameConfig.FaceTemplates[id];
                var instance = template.Clone(Owner, template.Name + " " + WORN);
                instance.SetActive(false);
                _mask.Add(id);
                FaceTemplates.Add(instance);
                FaceMaterials.Add(gameConfig.FaceMaterialsAndroid[id]);
                SecondFaceMaterials.Add(gameConfig.SecondFaceMaterialsAndroid[id]);
                OclPref.Add(gameConfig.BigOccluderUserMasks.Contains(id) ? bigOcl : ocluder);
            }
        }

        // The user's masks changed (one added, edited, removed): their copies are made again, the shown mask kept where it still is.
        protected override void Update()
        {
            if (!setup || gameConfig == null || gameConfig.UserMasksVersion == _userVersion) return;
            FaceTemplates[currentFaceId].SetActive(false);
            OclPref[currentFaceId].SetActive(false);
            DropUserMasks();
            AddUserMasks();
            if (currentFaceId >= FaceTemplates.Count) currentFaceId = FaceTemplates.Count - 1;
            ShowLook();
            UpdateVisibility();
        }

        /// <summary>Switches the visible mask to face index <paramref name="index"/>.</summary>
        public void ChangeFace(int index)
        {
            // A face that appeared this frame has not built its masks yet; it takes the record's choice when it does.
            if (!setup) return;
            FaceTemplates[currentFaceId].SetActive(false);
            OclPref[currentFaceId].SetActive(false);
            currentFaceId = index;
            UpdateVisibility();
            ShowLook();
        }

        /// <summary>The normal look: the face drawn with the blur material, then with the mask's own.</summary>
        public void Blur()
        {
            _recordingLook = false;
            if (setup) ShowLook();
        }

        /// <summary>The recording look: the mask's own material only.</summary>
        public void WithoutBlur()
        {
            _recordingLook = true;
            if (setup) ShowLook();
        }

        // The materials of the look in use, the mask's paint last. Skin smoothing, when on, takes the place of the
        // face's blur (which softens the eyes and lips too) and stays while recording, so a video looks as the screen.
        void ShowLook()
        {
            _smoothingShown = SmoothingOn;
            var paint = SecondFaceMaterials[currentFaceId];
            if (_smoothingShown) SetMaterials(new[] { Smoothing, paint });
            else if (_recordingLook) SetMaterials(new[] { paint });
            else SetMaterials(new[] { FaceMaterials[currentFaceId], paint });
        }

        void SetMaterials(Material[] set)
        {
            if (m_MeshRenderer != null) m_MeshRenderer.Materials = set;
        }

        // Each tracked face is a clone of one template: it needs its own lists, and references to
        // the template's children must point at the clone's.
        protected override Component CloneComponent()
        {
            var copy = (ARFaceMeshVisualizerExtand)base.CloneComponent();
            copy._mask = new List<int>(_mask);
            copy.FaceTemplates = FaceTemplates == null ? null : new List<SceneObject>(FaceTemplates);
            copy.OclPref = OclPref == null ? null : new List<SceneObject>(OclPref);
            copy.FaceMaterials = FaceMaterials == null ? null : new List<Material>(FaceMaterials);
            copy.SecondFaceMaterials = SecondFaceMaterials == null ? null : new List<Material>(SecondFaceMaterials);
            copy.mesh = null;
            copy._buffers = null;
            copy.m_TopologyUpdatedThisFrame = false;
            return copy;
        }

        protected override void RemapReferences(CloneMap map)
        {
            ocluder = map.Map(ocluder);
            bigOcl = map.Map(bigOcl);
            m_Face = map.Map(m_Face);
            m_MeshRenderer = map.Map(m_MeshRenderer);
            if (FaceTemplates != null)
                for (var i = 0; i < FaceTemplates.Count; i++) FaceTemplates[i] = map.Map(FaceTemplates[i]);
            if (OclPref != null)
                for (var i = 0; i < OclPref.Count; i++) OclPref[i] = map.Map(OclPref[i]);
        }
    }
}
