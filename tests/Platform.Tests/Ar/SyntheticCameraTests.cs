/*
 * Checks a camera that draws its own people and room light instead of using a device. The tests
 * pass frame times into Poll, which fills a face list, gives a light estimate and leaves the
 * picture in the camera; Take and TakeWithBrightness wrap that call and fail if no picture comes.
 * Unthreaded cameras have their picture ready when Poll returns, and only the worker test has to
 * wait on the real clock. The tests about leaving the picture mostly step the studio's Simulate
 * directly, which needs no rendering.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Security.Cryptography;
using System.Threading;
using Platform.AR;
using Platform.AR.Synthetic;

namespace Platform.Tests.Ar
{
    public class SyntheticCameraTests
    {
        const int W = 180;
        const int H = 320;

        /// <summary>
        /// With threaded off, the picture for the polled time is ready within the Poll call, so
        /// tests need no waiting and their first poll already succeeds.
        /// </summary>
        static SyntheticCamera Camera(int seed, int people = 1) => new SyntheticCamera(seed, people, threaded: false, W, H);

        /// <summary>
        /// Turns a whole pixel buffer into a short string, so shots can be kept and compared
        /// without holding 180 * 320 * 4 = 230,400 bytes each.
        /// </summary>
        static string Hash(byte[] pixels) => Convert.ToHexString(SHA256.HashData(pixels));

        /// <summary>
        /// Keeps the picture as a hash and each face as a tuple of values, so that shots from
        /// different cameras compare by content.
        /// </summary>
        sealed class Shot
        {
            public string Picture;
            public List<(int id, Vector3 position, Quaternion rotation, TrackingState state, Vector3 nose)> Faces = new();
            public LightEstimate Light;
        }

        /// <summary>
        /// Fails the test when the poll brings no fresh picture, so successive times for one camera
        /// must lie at least about a thirtieth of a second apart.
        /// </summary>
        static Shot Take(SyntheticCamera camera, float time)
        {
            var faces = new List<FaceObservation>();
            Assert.True(camera.Poll(time, faces, out var light), $"no picture at {time}");
            var shot = new Shot { Picture = Hash(camera.Picture.Pixels), Light = light };
            // One vertex stands for the whole mesh: together with position and rotation it shows
            // whether the face geometry agrees too.
            foreach (var f in faces) shot.Faces.Add((f.Id, f.Position, f.Rotation, f.TrackingState, f.Vertices[CanonicalFace.NOSE_TIP]));
            return shot;
        }

        [Fact]
        public void Same_seed_and_times_give_the_same_pictures_and_poses()
        {
            var times = new[] { 0f, 0.5f, 2.25f, 7.1f };
            using var a = Camera(7);
            using var b = Camera(7);
            using var other = Camera(8);
            // ToList polls the camera once per time, in rising order. A lazy query would poll
            // again whenever it was enumerated.
            var shotsA = times.Select(t => Take(a, t)).ToList();
            var shotsB = times.Select(t => Take(b, t)).ToList();
            for (var i = 0; i < times.Length; i++)
            {
                Assert.Equal(shotsA[i].Picture, shotsB[i].Picture);
                // xunit compares the lists element by element and the tuples field by field, so
                // the poses must match exactly, with no tolerance.
                Assert.Equal(shotsA[i].Faces, shotsB[i].Faces);
                Assert.Equal(shotsA[i].Light.AverageBrightness, shotsB[i].Light.AverageBrightness);
            }
            // Time moves the person; another seed is another person in another light.
            Assert.Equal(times.Length, shotsA.Select(s => s.Picture).Distinct().Count());
            Assert.NotEqual(shotsA[0].Faces[0].position, shotsA[3].Faces[0].position);
            Assert.NotEqual(shotsA[1].Picture, Take(other, 0.5f).Picture);
        }

        [Fact]
        public void Pictures_come_at_most_thirty_times_a_second_of_frame_time()
        {
            using var camera = Camera(2);
            var faces = new List<FaceObservation>();
            var fresh = 0;
            // The 61 polls run from 0 to 1 s inclusive at twice the picture rate. One picture at 0
            // and thirty in the second after it make 31.
            for (var i = 0; i <= 60; i++)
                if (camera.Poll(i / 60f, faces, out _)) fresh++;
            Assert.Equal(31, fresh);
            // The same count as the successful polls: a refused poll must not render a picture
            // that nobody sees.
            Assert.Equal(31, camera.FramesRendered);
            // A clock that starts again (a new session) gets a picture straight away.
            Assert.True(camera.Poll(0.2f, faces, out _));
        }

        [Fact]
        public void Worker_renders_the_same_pictures_while_the_shown_frame_stays_untouched()
        {
            // The unthreaded camera has the same seed and size, so its pictures at 1.0 and 1.5 s
            // are what the worker has to produce.
            using var sync = Camera(4);
            var expected1 = Take(sync, 1.0f);
            var expected2 = Take(sync, 1.5f);
            using var threaded = new SyntheticCamera(4, 1, threaded: true, W, H);
            var faces = new List<FaceObservation>();

            Assert.False(threaded.Poll(1.0f, faces, out _), "the first poll only asks for a picture");
            // Polling again before the worker is done could find no finished picture, so the test
            // waits for the first one to be counted.
            WaitFor(() => threaded.FramesRendered == 1);
            // This poll shows the picture made for 1.0 s and at the same time asks for the one at
            // 1.5 s, so pictures lag one request behind.
            Assert.True(threaded.Poll(1.5f, faces, out _));
            Assert.Equal(expected1.Picture, Hash(threaded.Picture.Pixels));
            // Copies are needed here: comparing the shown arrays with themselves later would pass
            // even if the worker had overwritten them.
            var shownPixels = (byte[])threaded.Picture.Pixels.Clone();
            var shownVertices = (Vector3[])faces[0].Vertices.Clone();
            var shownPosition = faces[0].Position;

            // The next picture (asked for at 1.5 s) is rendered into the other buffer...
            WaitFor(() => threaded.FramesRendered == 2);
            Assert.Equal(shownPixels, threaded.Picture.Pixels);
            Assert.Equal(shownVertices, faces[0].Vertices);
            Assert.Equal(shownPosition, faces[0].Position);

            // ...and shown at the next poll.
            var later = new List<FaceObservation>();
            // The time 1.6 only triggers the swap; what is shown was rendered for 1.5 s, hence the
            // comparison with the second expected shot.
            Assert.True(threaded.Poll(1.6f, later, out _));
            Assert.Equal(expected2.Picture, Hash(threaded.Picture.Pixels));
            Assert.Equal(expected2.Faces[0].position, later[0].Position);
        }

        /// <summary>
        /// Checks the condition before sleeping, so one that already holds returns at once.
        /// Otherwise it looks again every 2 ms and fails the test after 30 s of real time, so a
        /// stuck worker cannot hang the run.
        /// </summary>
        static void WaitFor(Func<bool> condition)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < until, "the worker never got there");
                Thread.Sleep(2);
            }
        }

        [Fact]
        public void Second_person_adds_a_second_face()
        {
            using var camera = Camera(5, people: 2);
            var two = Take(camera, 3f);
            Assert.Equal(2, two.Faces.Count);
            Assert.NotEqual(two.Faces[0].id, two.Faces[1].id);
            Assert.True(two.Faces[1].position.Z > two.Faces[0].position.Z, "the second person stands further back");
            // The number of people can be lowered on a running camera, and the next picture
            // already reports one face.
            camera.People = 1;
            Assert.Single(Take(camera, 3.5f).Faces);
        }

        public static IEnumerable<object[]> Schedules()
        {
            yield return new object[] { "rare" };
            yield return new object[] { "often" };
        }

        /// <summary>
        /// Every name but "often" gives the rare schedule, so a name added to Schedules needs its
        /// own case here.
        /// </summary>
        static LeaveSchedule ScheduleNamed(string name) => name == "often" ? LeaveSchedule.Often : LeaveSchedule.Rare;

        [Theory]
        [MemberData(nameof(Schedules))]
        public void Walking_out_of_the_picture_goes_limited_then_lost_and_comes_back_as_a_new_face(string schedule)
        {
            using var camera = new SyntheticCamera(11, 1, threaded: false, W, H, ScheduleNamed(schedule));
            var studio = camera.Studio;
            // The times come from the person's own motion instead of being written down, so the
            // test holds for both schedules. The loop below covers this first leave with half a
            // second to spare on either side.
            var leave = studio.Motion(0).NextLeave(0f);
            var frame = new SyntheticFrame();
            var seen = new List<string>();
            var ids = new List<int>();
            for (var t = leave.Start - 0.5f; t < leave.End + 0.5f; t += 1f / 30f)
            {
                studio.Simulate(t, 1, frame);
                var state = frame.FaceCount == 0 ? "lost" : frame.Faces[0].TrackingState.ToString();
                // Adds a state only when it differs from the last one, which leaves the order of
                // the states and drops how long each lasted.
                if (seen.Count == 0 || seen[^1] != state) seen.Add(state);
                // Frames without a face are skipped, so the two ids are the one before the absence
                // and the one after it. A change of id while the person stayed in view would add a
                // third.
                if (frame.FaceCount > 0 && (ids.Count == 0 || ids[^1] != frame.Faces[0].Id)) ids.Add(frame.Faces[0].Id);
            }
            Assert.Equal(new[] { "Tracking", "Limited", "lost", "Limited", "Tracking" }, seen);
            Assert.Equal(2, ids.Count);

            // The camera reports the same in its pictures: at the middle of the walk out nobody is there.
            var faces = new List<FaceObservation>();
            Assert.True(camera.Poll(leave.Start - 0.2f, faces, out _));
            Assert.Equal(TrackingState.Tracking, Assert.Single(faces).TrackingState);
            // The list still holds the face from the poll before, so finding it empty also shows
            // that Poll clears out old faces.
            Assert.True(camera.Poll(0.5f * (leave.OutFrom + leave.OutTo), faces, out _));
            Assert.Empty(faces);
        }

        /// <summary>The stretches of time (start, end) in which the tracker sees nobody, over <paramref name="seconds"/>.</summary>
        static List<(float from, float to)> Absences(int seed, LeaveSchedule schedule, float seconds)
        {
            var studio = new SyntheticStudio(seed, W, H, SyntheticCamera.DEFAULT_FIELD_OF_VIEW, schedule);
            var frame = new SyntheticFrame();
            var absences = new List<(float, float)>();
            // A negative value means the person is in view; otherwise it holds the time the
            // absence began. Zero is a valid start, so it cannot be the marker.
            var gone = -1f;
            // Steps of a tenth of a second limit the precision: the start and the end of an
            // absence can each be noted up to about 0.1 s late.
            for (var t = 0f; t <= seconds; t += 0.1f)
            {
                studio.Simulate(t, 1, frame);
                if (frame.FaceCount == 0 && gone < 0) gone = t;
                if (frame.FaceCount > 0 && gone >= 0)
                {
                    absences.Add((gone, t));
                    gone = -1f;
                }
            }
            // An absence still open at the end has no end time and is left out.
            return absences;
        }

        [Theory]
        [InlineData(1)]
        [InlineData(11)]
        [InlineData(23)]
        public void The_rare_schedule_has_the_person_leave_once_in_a_minute_or_two_for_a_few_seconds_and_not_at_first(int seed)
        {
            var absences = Absences(seed, LeaveSchedule.Rare, 600f);
            // With 55 to 125 s from one start to the next, 600 s has room for roughly five to ten
            // absences.
            Assert.InRange(absences.Count, 5, 10);
            Assert.True(absences[0].from >= 20f, "the person leaves at " + absences[0].from + " s");
            for (var i = 0; i < absences.Count; i++)
            {
                Assert.InRange(absences[i].to - absences[i].from, 0.5f, 6f);
                // Measured from start to start, so the length of the absence itself is part of the
                // gap.
                if (i > 0) Assert.InRange(absences[i].from - absences[i - 1].from, 55f, 125f);
            }
        }

        [Theory]
        [InlineData(1)]
        [InlineData(11)]
        [InlineData(23)]
        public void By_default_the_person_stays_in_the_picture(int seed)
        {
            // A null schedule means that nobody leaves. The camera below is given no schedule at
            // all and must behave the same way.
            Assert.Empty(Absences(seed, null, 600f));
            using var camera = new SyntheticCamera(seed, 1, threaded: false, W, H);
            var faces = new List<FaceObservation>();
            // Each poll renders a picture, so the camera is sampled coarsely: 83 polls over the
            // ten minutes, against about 6,000 steps in the studio.
            for (var t = 0f; t < 600f; t += 7.3f)
            {
                Assert.True(camera.Poll(t, faces, out _));
                Assert.Single(faces);
            }
        }

        [Fact]
        public void The_often_schedule_still_has_the_person_come_and_go_most_half_minutes()
        {
            var absences = Absences(11, LeaveSchedule.Often, 320f);
            Assert.InRange(absences.Count, 4, 10);
            Assert.All(absences, a => Assert.InRange(a.to - a.from, 2f, 8f));
        }

        [Fact]
        public void Light_estimate_follows_the_room_light_seen_in_the_picture()
        {
            // The darkest and the brightest moments of the first two minutes.
            var times = Enumerable.Range(0, 240).Select(i => i * 0.5f).ToList();
            // The seed 9 must be the camera's seed below, or these moments would belong to another
            // room's light.
            var dark = times.OrderBy(t => RoomLight.At(9, t).Intensity).First();
            var bright = times.OrderBy(t => RoomLight.At(9, t).Intensity).Last();
            using var camera = Camera(9);
            // The dark moment may lie later than the bright one. That works because a poll whose
            // time goes backwards also gets a picture straight away.
            var a = TakeWithBrightness(camera, dark);
            var b = TakeWithBrightness(camera, bright);
            Assert.True(b.estimate.AverageBrightness > a.estimate.AverageBrightness + 0.2f);
            Assert.True(b.picture > a.picture * 1.1f, $"picture brightness {a.picture:0.0} then {b.picture:0.0}");
            foreach (var e in new[] { a.estimate, b.estimate })
            {
                // Reading Value throws on null, so the estimate must carry both a temperature and
                // a colour correction.
                Assert.InRange(e.AverageColorTemperature.Value, 2500f, 7500f);
                var c = e.ColorCorrection.Value;
                Assert.InRange(c.R, 0.9f, 1.1f);
                Assert.InRange(c.G, 0.9f, 1.1f);
                Assert.InRange(c.B, 0.9f, 1.1f);
            }
        }

        /// <summary>
        /// Returns the estimate together with the mean colour value, 0 to 255, measured in the same
        /// picture, so the two can be checked against each other.
        /// </summary>
        static (LightEstimate estimate, float picture) TakeWithBrightness(SyntheticCamera camera, float time)
        {
            var faces = new List<FaceObservation>();
            Assert.True(camera.Poll(time, faces, out var light));
            // The top rows are the room above the person's head.
            var p = camera.Picture.Pixels;
            var sum = 0L;
            // An eighth of 320 is 40 rows, or 180 * 40 * 4 = 28,800 bytes. The loop adds the first
            // three bytes of each pixel and skips the fourth, so the sum is divided by 3 * 180 *
            // 40 = 21,600 samples.
            var rows = H / 8;
            for (var i = 0; i < W * rows * 4; i += 4) sum += p[i] + p[i + 1] + p[i + 2];
            return (light, sum / (3f * W * rows));
        }

        [Fact]
        public void Rendering_a_picture_allocates_nothing_once_running()
        {
            using var camera = Camera(6, people: 2);
            var faces = new List<FaceObservation>();
            // The first polls may allocate, for instance when the face list grows, so they run
            // before the measurement starts.
            for (var i = 0; i < 5; i++) camera.Poll(i / 30f, faces, out _);
            // The counter covers the calling thread only, so the camera must render inside Poll; a
            // worker's allocations would go unseen.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 5; i < 25; i++) Assert.True(camera.Poll(i / 30f, faces, out _));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        [Fact]
        public void Picture_follows_the_windows_shape_unless_given_a_size()
        {
            // In all three cases the longer side becomes 640 and the other keeps the proportion:
            // 600 by 800 is scaled by 0.8 to 480 by 640.
            Assert.Equal((360, 640), SyntheticCamera.SizeFor(540, 960));
            Assert.Equal((640, 360), SyntheticCamera.SizeFor(1280, 720));
            Assert.Equal((480, 640), SyntheticCamera.SizeFor(600, 800));
            using var fixedSize = Camera(1);
            Assert.True(fixedSize.Poll(0f, new List<FaceObservation>(), out _));
            Assert.Equal((W, H), (fixedSize.Picture.Width, fixedSize.Picture.Height));
        }
    }
}
