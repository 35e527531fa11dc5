using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>
    /// Renders the synthetic camera's picture (the room and up to two people) and reports what a
    /// perfect tracker sees in it. Everything is a pure function of the seed, the time, the number
    /// of people and the picture size; after construction a frame allocates nothing.
    /// </summary>
    internal sealed class SyntheticStudio
    {
        /// <summary>A face whose box in the picture is at least this share inside is tracked fully.</summary>
        public const float FULLY_INSIDE = 0.999f;

        /// <summary>Below this share inside, the tracker has lost the face.</summary>
        public const float LOST_BELOW = 0.4f;

        const float NEAR = 0.05f;
        const float EYE_TURN_LIMIT = 0.45f;

        readonly Rasterizer _raster = new Rasterizer();
        readonly PersonModel[] _models = new PersonModel[SyntheticFrame.MAX_PEOPLE];
        readonly PersonMotion[] _motions = new PersonMotion[SyntheticFrame.MAX_PEOPLE];
        RoomBackdrop _room;

        public SyntheticStudio(int seed, int width, int height, float fieldOfView, LeaveSchedule leaving = null)
        {
            Seed = seed;
            FieldOfView = fieldOfView;
            for (var p = 0; p < SyntheticFrame.MAX_PEOPLE; p++)
            {
                _models[p] = new PersonModel(PersonAppearance.For(seed, p), seed + 17 * p);
                _motions[p] = new PersonMotion(seed, p, leaving);
            }
            Resize(width, height);
        }

        public int Seed { get; }
        public float FieldOfView { get; }
        public CameraProjection Projection { get; private set; }

        internal Rasterizer Raster => _raster;

        public PersonMotion Motion(int person) => _motions[person];

        public void Resize(int width, int height)
        {
            if (_room != null && Projection.Width == width && Projection.Height == height) return;
            Projection = new CameraProjection(FieldOfView, width, height);
            _room = new RoomBackdrop(Projection);
        }

        /// <summary>Poses, faces and light for time <paramref name="t"/>, without drawing.</summary>
        public void Simulate(float t, int people, SyntheticFrame frame)
        {
            people = Math.Clamp(people, 1, SyntheticFrame.MAX_PEOPLE);
            frame.Time = t;
            frame.People = people;
            var light = RoomLight.At(Seed, t);
            frame.Light = light.Estimate;
            for (var p = 0; p < people; p++) frame.Poses[p] = _motions[p].At(t, people);
            Observe(frame);
        }

        /// <summary>The picture for time <paramref name="t"/> with its poses, faces and light.</summary>
        public void Render(float t, int people, SyntheticFrame frame)
        {
            Simulate(t, people, frame);
            Draw(frame, RoomLight.At(Seed, t));
        }

        /// <summary>Draws the poses already in <paramref name="frame"/> (tests set them by hand).</summary>
        internal void Draw(SyntheticFrame frame, RoomLight light)
        {
            frame.EnsureSize(Projection.Width, Projection.Height);
            _room.Composite(light, frame.Pixels);
            _raster.Begin(frame.Pixels, frame.Width, frame.Height);
            var rig = new LightRig(light);
            // The far person first: the depth test sorts them out, this only saves shading hidden pixels.
            for (var p = frame.People - 1; p >= 0; p--)
            {
                ref var pose = ref frame.Poses[p];
                var face = FaceVerticesOf(frame, p);
                DrawPerson(_models[p], pose, face, rig);
            }
            _raster.SoftenEdges();
        }

        // The face shape of a person: the reported vertices when the face is seen, else worked out here.
        readonly Vector3[] _unseenFace = new Vector3[CanonicalFace.VertexCount];

        Vector3[] FaceVerticesOf(SyntheticFrame frame, int person)
        {
            for (var i = 0; i < frame.FaceCount; i++)
                if (frame.FacePerson[i] == person) return frame.Faces[i].Vertices;
            CanonicalFace.Deform(frame.Poses[person].Expression, _unseenFace);
            return _unseenFace;
        }

        /// <summary>Fills the frame's faces from its poses: one per person whose face is enough inside the picture.</summary>
        internal void Observe(SyntheticFrame frame)
        {
            frame.FaceCount = 0;
            var projection = Projection;
            for (var p = 0; p < frame.People; p++)
            {
                ref var pose = ref frame.Poses[p];
                var face = frame.Faces[frame.FaceCount];
                CanonicalFace.Deform(pose.Expression, face.Vertices);
                var state = TrackingOf(face.Vertices, pose.HeadPosition, pose.HeadRotation, projection);
                if (state == TrackingState.None) continue;
                face.Id = pose.Id;
                face.Position = pose.HeadPosition;
                face.Rotation = pose.HeadRotation;
                face.TrackingState = state;
                // The synthetic person's own expression, as a tracker would read it.
                var e = pose.Expression;
                face.Expressions = new ExpressionAmounts(e.JawOpen, 1f - e.Blink, 1f - e.Blink, 0f);
                frame.FacePerson[frame.FaceCount] = p;
                frame.FaceCount++;
            }
        }

        /// <summary>Tracking by how much of the face's box in the picture lies inside the picture.</summary>
        public static TrackingState TrackingOf(Vector3[] faceVertices, Vector3 position, Quaternion rotation, CameraProjection projection)
        {
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < faceVertices.Length; i++)
            {
                var c = FaceSpace.ToCamera(position, rotation, faceVertices[i]);
                if (c.Z <= NEAR) return TrackingState.None;
                var px = projection.ToPixel(c);
                minX = Math.Min(minX, px.X); maxX = Math.Max(maxX, px.X);
                minY = Math.Min(minY, px.Y); maxY = Math.Max(maxY, px.Y);
            }
            var area = (maxX - minX) * (maxY - minY);
            if (area <= 0f) return TrackingState.None;
            var inX = Math.Max(0f, Math.Min(maxX, projection.Width) - Math.Max(minX, 0f));
            var inY = Math.Max(0f, Math.Min(maxY, projection.Height) - Math.Max(minY, 0f));
            var share = inX * inY / area;
            if (share >= FULLY_INSIDE) return TrackingState.Tracking;
            return share >= LOST_BELOW ? TrackingState.Limited : TrackingState.None;
        }

        void DrawPerson(PersonModel model, in PersonPose pose, Vector3[] face, in LightRig rig)
        {
            var head = FaceSpace.Matrix(pose.HeadPosition, pose.HeadRotation);
            var torsoOrigin = pose.TorsoPosition - FaceSpace.DirectionToCamera(pose.TorsoRotation, PersonModel.TORSO_PIVOT);
            var torso = FaceSpace.Matrix(torsoOrigin, pose.TorsoRotation);

            var meshes = model.Meshes;
            for (var m = 0; m < meshes.Count; m++) DrawMesh(meshes[m], head, torso, pose.Expression, rig);

            FaceNormals.Compute(face, CanonicalFace.Indices, model.FaceNormals);
            var border = model.FaceBorder;
            for (var i = 0; i < border.Length; i++) model.FaceNormals[border[i]] = model.FaceBorderNormals[i];
            var screen = model.FaceScreen;
            for (var i = 0; i < face.Length; i++)
            {
                var c = Vector3.Transform(face[i], head);
                var n = Vector3.Normalize(Vector3.TransformNormal(model.FaceNormals[i], head));
                screen[i] = Project(c, rig.Shade(model.FaceAlbedo[i], n));
            }
            DrawTriangles(screen, CanonicalFace.Indices, true);

            Matrix4x4.Invert(head, out var toHead);
            var cameraInHead = Vector3.Transform(Vector3.Zero, toHead);
            DrawEye(model.LeftEye, model.LeftEyeCentre, cameraInHead, head, rig);
            DrawEye(model.RightEye, model.RightEyeCentre, cameraInHead, head, rig);
        }

        void DrawMesh(RenderMesh mesh, in Matrix4x4 head, in Matrix4x4 torso, FaceExpression expression, in LightRig rig)
        {
            var points = mesh.Positions;
            if (mesh.Deform != null)
            {
                FaceDeformer.Apply(mesh.Positions, mesh.Deform, expression, mesh.Moved);
                points = mesh.Moved;
            }
            var normals = mesh.Normals;
            var albedo = mesh.Albedo;
            var screen = mesh.Screen;
            switch (mesh.Frame)
            {
                case MeshFrame.Torso:
                    for (var i = 0; i < points.Length; i++)
                        screen[i] = Project(Vector3.Transform(points[i], torso), rig.Shade(albedo[i], Vector3.TransformNormal(normals[i], torso)));
                    break;
                case MeshFrame.Blend:
                    var blend = mesh.Blend;
                    for (var i = 0; i < points.Length; i++)
                    {
                        var k = blend[i];
                        var c = Vector3.Lerp(Vector3.Transform(points[i], head), Vector3.Transform(points[i], torso), k);
                        var n = Vector3.Normalize(Vector3.Lerp(Vector3.TransformNormal(normals[i], head), Vector3.TransformNormal(normals[i], torso), k));
                        screen[i] = Project(c, rig.Shade(albedo[i], n));
                    }
                    break;
                default:
                    for (var i = 0; i < points.Length; i++)
                        screen[i] = Project(Vector3.Transform(points[i], head), rig.Shade(albedo[i], Vector3.TransformNormal(normals[i], head)));
                    break;
            }
            DrawTriangles(screen, mesh.Indices, mesh.Cull);
        }

        void DrawEye(RenderMesh eye, Vector3 centre, Vector3 cameraInHead, in Matrix4x4 head, in LightRig rig)
        {
            // The eyes look at the camera, as far as they can turn.
            var look = cameraInHead - centre;
            look = look.LengthSquared() > 1e-12f ? Vector3.Normalize(look) : Vector3.UnitZ;
            var angle = MathF.Acos(Math.Clamp(look.Z, -1f, 1f));
            var turn = Quaternion.Identity;
            var axis = new Vector3(-look.Y, look.X, 0f);
            if (axis.LengthSquared() > 1e-12f) turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), Math.Min(angle, EYE_TURN_LIMIT));
            var unit = eye.Positions;
            var screen = eye.Screen;
            for (var i = 0; i < unit.Length; i++)
            {
                var n = Vector3.Transform(unit[i], turn);
                var p = centre + n * PersonModel.EYE_RADIUS;
                screen[i] = Project(Vector3.Transform(p, head), rig.Shade(eye.Albedo[i], Vector3.TransformNormal(n, head)));
            }
            DrawTriangles(screen, eye.Indices, true);
        }

        ScreenVertex Project(Vector3 camera, Vector3 colour)
        {
            var v = new ScreenVertex { R = colour.X, G = colour.Y, B = colour.Z };
            if (camera.Z <= NEAR) return v;
            var px = Projection.ToPixel(camera);
            v.X = px.X;
            v.Y = px.Y;
            v.InvZ = 1f / camera.Z;
            v.Valid = true;
            return v;
        }

        void DrawTriangles(ScreenVertex[] screen, int[] indices, bool cull)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
                _raster.Triangle(screen[indices[i]], screen[indices[i + 1]], screen[indices[i + 2]], cull);
        }
    }
}
