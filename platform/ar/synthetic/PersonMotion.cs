using System;
using System.Numerics;

namespace Platform.AR.Synthetic
{
    /// <summary>Where a synthetic person is at one moment, in the camera's space.</summary>
    internal struct PersonPose
    {
        /// <summary>The torso's origin (<see cref="PersonModel.TORSO_PIVOT"/>) and its rotation in the sense of <see cref="FaceSpace"/>.</summary>
        public Vector3 TorsoPosition;
        public Quaternion TorsoRotation;

        /// <summary>The head (the face space origin) and its rotation, as a tracker reports them.</summary>
        public Vector3 HeadPosition;
        public Quaternion HeadRotation;

        public FaceExpression Expression;

        /// <summary>Tracking id: changes each time the person has been out of the picture.</summary>
        public int Id;
    }

    /// <summary>One stretch of time in which a person walks out of the picture and comes back.</summary>
    internal readonly struct LeaveEvent
    {
        public LeaveEvent(float start, float outFrom, float outTo, float end, int side)
        {
            Start = start;
            OutFrom = outFrom;
            OutTo = outTo;
            End = end;
            Side = side;
        }

        /// <summary>Starts moving away.</summary>
        public float Start { get; }
        /// <summary>From here to <see cref="OutTo"/> the person is fully out of the picture.</summary>
        public float OutFrom { get; }
        public float OutTo { get; }
        /// <summary>Back in place.</summary>
        public float End { get; }
        /// <summary>-1 out to the left of the picture, +1 to the right.</summary>
        public int Side { get; }
    }

    /// <summary>
    /// How a synthetic person moves: a pure function of the seed, the person and the time (seconds),
    /// so that the same inputs always give the same pose. Slow sways and turns are sums of sines
    /// with seeded phases; blinks, talking and leaving the picture (by its <see cref="LeaveSchedule"/>)
    /// come from seeded schedules.
    /// </summary>
    internal sealed class PersonMotion
    {
        /// <summary>Seconds it takes to walk out of the picture, and as long to come back.</summary>
        public const float MOVE = 2.0f;

        const float BLINK_EVERY = 3.7f;
        const float BLINK_LENGTH = 0.2f;
        const float DEG = MathF.PI / 180f;

        readonly int _seed;
        readonly int _person;
        readonly LeaveSchedule _leaving;
        readonly float[] _phase = new float[16];
        readonly float[] _rate = new float[16];

        public PersonMotion(int seed, int person, LeaveSchedule leaving = null)
        {
            _seed = seed;
            _person = person;
            _leaving = leaving ?? LeaveSchedule.Never;
            for (var i = 0; i < _phase.Length; i++)
            {
                _phase[i] = SeededRandom.Range(0f, 2f * MathF.PI, seed, 11 + person, i);
                _rate[i] = SeededRandom.Range(0.85f, 1.15f, seed, 12 + person, i);
            }
        }

        /// <summary>Where the head of person number <paramref name="person"/> sits when nothing moves, in a picture with <paramref name="people"/> people in it.</summary>
        public static Vector3 RestHead(int person, int people) => person == 0
            ? new Vector3(people > 1 ? -0.055f : 0f, 0.03f, 0.62f)
            : new Vector3(0.15f, 0.075f, 1.05f);

        float Wave(int i, float period, float t) => MathF.Sin(2f * MathF.PI * t * _rate[i] / period + _phase[i]);

        public LeaveSchedule Leaving => _leaving;

        /// <summary>The walk out in cycle number <paramref name="cycle"/> of the schedule, if that cycle has one.</summary>
        public bool TryLeaveIn(int cycle, out LeaveEvent leave)
        {
            leave = default;
            if (cycle < 0) return false;
            var s = _leaving;
            if (SeededRandom.Value(_seed, 21 + _person, cycle) > s.Chance) return false;
            var start = cycle * s.Cycle + SeededRandom.Range(cycle == 0 ? s.FirstEarliestStart : s.EarliestStart, s.LatestStart, _seed, 22 + _person, cycle);
            var stay = SeededRandom.Range(s.StayMin, s.StayMax, _seed, 23 + _person, cycle);
            var side = SeededRandom.Value(_seed, 24 + _person, cycle) < 0.5f ? -1 : 1;
            leave = new LeaveEvent(start, start + MOVE, start + MOVE + stay, start + 2 * MOVE + stay, side);
            return true;
        }

        /// <summary>The first walk out that ends after <paramref name="t"/>.</summary>
        public LeaveEvent NextLeave(float t)
        {
            if (_leaving.Chance <= 0f) throw new InvalidOperationException("This schedule never walks out.");
            for (var cycle = Math.Max(0, (int)MathF.Floor(t / _leaving.Cycle)); ; cycle++)
                if (TryLeaveIn(cycle, out var leave) && leave.End > t) return leave;
        }

        /// <summary>How far out of place (0 in place, 1 fully out) and to which side.</summary>
        float Away(float t, out int side, out int completed)
        {
            side = 1;
            completed = 0;
            var cycle = (int)MathF.Floor(t / _leaving.Cycle);
            for (var c = 0; c < cycle; c++)
                if (TryLeaveIn(c, out _)) completed++;
            if (cycle < 0 || !TryLeaveIn(cycle, out var leave)) return 0f;
            side = leave.Side;
            if (t >= 0.5f * (leave.OutFrom + leave.OutTo)) completed++;
            return FaceShape.SmoothStep(leave.Start, leave.OutFrom, t) - FaceShape.SmoothStep(leave.OutTo, leave.End, t);
        }

        float Blink(float t)
        {
            var k = MathF.Floor(t / BLINK_EVERY);
            var at = k * BLINK_EVERY + SeededRandom.Range(0.3f, BLINK_EVERY - 0.3f, _seed, 25 + _person, (int)k);
            var d = MathF.Abs(t - at) / (0.5f * BLINK_LENGTH);
            return d >= 1f ? 0f : 1f - d * d;
        }

        public PersonPose At(float t, int people)
        {
            var rest = RestHead(_person, people);
            var away = Away(t, out var side, out var completed);

            var sway = new Vector3(
                0.022f * Wave(0, 9.3f, t) + 0.008f * Wave(1, 3.9f, t),
                0.007f * Wave(2, 7.1f, t),
                0.045f * Wave(3, 11.7f, t));
            var outShift = new Vector3(side * away * (0.75f * rest.Z + 0.02f), 0f, 0f);

            var yaw = 15f * Wave(4, 8.3f, t) + 6f * Wave(5, 3.4f, t) + side * 22f * away;
            var pitch = 6f * Wave(6, 6.7f, t) + 2.5f * Wave(7, 2.9f, t);
            var roll = 4.5f * Wave(8, 10.3f, t) - side * 4f * away;
            var torsoYaw = 0.25f * yaw + 3f * Wave(9, 13.1f, t);
            var torsoRoll = 0.3f * roll;
            var lean = -4f * Wave(3, 11.7f, t);

            // A person turned towards the other one.
            if (_person == 1) { yaw -= 14f; torsoYaw -= 10f; }

            var torsoTurn = Turn(torsoYaw, lean, torsoRoll);
            var headTurn = Turn(yaw, pitch, roll);
            var pose = new PersonPose { TorsoRotation = FaceSpace.Facing(torsoTurn), HeadRotation = FaceSpace.Facing(headTurn) };

            // The head's rest place fixes the torso: the torso origin sits under the head as in person space.
            var torsoFromHead = FaceSpace.DirectionToCamera(FaceSpace.Facing(Quaternion.Identity), PersonModel.TORSO_PIVOT);
            pose.TorsoPosition = rest + torsoFromHead + sway + outShift;
            var neck = pose.TorsoPosition + FaceSpace.DirectionToCamera(pose.TorsoRotation, PersonModel.NECK_PIVOT - PersonModel.TORSO_PIVOT);
            pose.HeadPosition = neck - FaceSpace.DirectionToCamera(pose.HeadRotation, PersonModel.NECK_PIVOT);

            var talking = FaceShape.SmoothStep(0.35f, 0.75f, 0.5f + 0.5f * Wave(10, 9.0f, t));
            var syllables = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 3.1f * t + 1.3f * MathF.Sin(2f * MathF.PI * 0.9f * t + _phase[11]));
            var jaw = talking * syllables * syllables * 0.6f + 0.35f * MathF.Pow(Math.Max(0f, Wave(12, 17f, t)), 8f);
            var smile = 0.85f * FaceShape.SmoothStep(0.1f, 0.9f, 0.5f + 0.5f * Wave(13, 12.5f, t));
            pose.Expression = new FaceExpression(jaw, smile, Blink(t));
            pose.Id = 1 + _person + 2 * completed;
            return pose;
        }

        /// <summary>A turn of the head in camera space: yaw about +Y (towards the picture's right), pitch nodding down, roll tilting.</summary>
        static Quaternion Turn(float yawDeg, float pitchDeg, float rollDeg) =>
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawDeg * DEG)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * DEG)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * DEG);
    }
}
