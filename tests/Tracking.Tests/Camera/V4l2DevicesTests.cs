using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.AR;
using Platform.Testing;
using Tracking.Camera;
using static Tracking.Camera.V4l2Capability;

namespace Tracking.Tests.Camera
{
    /// <summary>The webcams and the virtual camera device from what each node says of itself, over a stand-in device folder and kernel.</summary>
    public class V4l2DevicesTests : IDisposable
    {
        sealed class FakeKernel : IV4l2Query
        {
            public readonly Dictionary<string, V4l2Capability> Nodes = new Dictionary<string, V4l2Capability>();
            public readonly List<string> Asked = new List<string>();

            public bool TryQuery(string devicePath, out V4l2Capability capability)
            {
                Asked.Add(Path.GetFileName(devicePath));
                return Nodes.TryGetValue(Path.GetFileName(devicePath), out capability);
            }
        }

        const uint WITH_DEVICE_CAPS = CAP_VIDEO_CAPTURE | CAP_META_CAPTURE | CAP_DEVICE_CAPS;

        readonly TempFolder _temp = new TempFolder();
        readonly FakeKernel _kernel = new FakeKernel();


        public void Dispose() => _temp.Dispose();

        V4l2Devices Node(string name, V4l2Capability? capability)
        {
            File.WriteAllText(Path.Combine(_temp.Path, name), "");
            if (capability != null) _kernel.Nodes[name] = capability.Value;
            return new V4l2Devices(_temp.Path, _kernel);
        }

        // A laptop: its USB camera (a picture node and a metadata node), a USB capture stick that gives
        // no device caps, a loopback node before a writer opened it (output only) and one being written
        // to (it then also offers capture), and a node that does not answer.
        V4l2Devices Laptop()
        {
            Node("video0", new V4l2Capability("uvcvideo", "Integrated Camera: Integrated C", "usb-0000:00:14.0-8", WITH_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_DEVICE_CAPS));
            Node("video1", new V4l2Capability("uvcvideo", "Integrated Camera: Integrated C", "usb-0000:00:14.0-8", WITH_DEVICE_CAPS, CAP_META_CAPTURE | CAP_DEVICE_CAPS));
            Node("video2", new V4l2Capability("em28xx", "USB Video Grabber", "usb-1", CAP_VIDEO_CAPTURE, 0));
            Node("video4", new V4l2Capability(LOOPBACK_DRIVER, "Mofeo", "platform:v4l2loopback-000", CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS, CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS));
            Node("video5", new V4l2Capability(LOOPBACK_DRIVER, "OBS Virtual Camera", "platform:v4l2loopback-001", CAP_VIDEO_CAPTURE | CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS));
            return Node("video10", null);
        }

        [Fact]
        public void Webcams_are_the_nodes_that_deliver_pictures_by_their_card_names_without_metadata_or_loopback_nodes()
        {
            var webcams = Laptop().Webcams();

            Assert.Equal(new[] { ("/video0", "Integrated Camera: Integrated C"), ("/video2", "USB Video Grabber") },
                webcams.Select(w => (w.DevicePath.Substring(_temp.Path.Length), w.Name)));
            Assert.Equal(new[] { "webcam:Integrated Camera: Integrated C (usb-0000:00:14.0-8)", "webcam:USB Video Grabber (usb-1)" },
                webcams.Select(w => w.Setting));
        }

        [Fact]
        public void The_virtual_camera_device_is_the_first_loopback_node_whether_or_not_it_is_being_written_to()
        {
            var device = Laptop().FindVirtualCamera();

            Assert.NotNull(device);
            Assert.Equal("Mofeo (" + Path.Combine(_temp.Path, "video4") + ")", device.ToString());
        }

        [Fact]
        public void Without_loopback_nodes_there_is_no_virtual_camera_device()
        {
            var devices = Node("video0", new V4l2Capability("uvcvideo", "HD Webcam", "usb-2", WITH_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_DEVICE_CAPS));

            Assert.Null(devices.FindVirtualCamera());
            Assert.Single(devices.Webcams());
        }

        [Fact]
        public void A_device_without_a_card_name_is_listed_by_its_path_and_an_empty_folder_lists_nothing()
        {
            Assert.Empty(new V4l2Devices(_temp.Path, _kernel).Webcams());
            var devices = Node("video3", new V4l2Capability("uvcvideo", "", "usb-3", CAP_VIDEO_CAPTURE, 0));

            var webcam = Assert.Single(devices.Webcams());
            Assert.Equal(Path.Combine(_temp.Path, "video3"), webcam.Setting);
            Assert.Equal(webcam.Setting, webcam.Name);
        }

        // The same two identical cameras and a built-in one, numbered and plugged otherwise than when one was chosen.
        public static IEnumerable<object[]> Replugs => new[]
        {
            // Another boot: the nodes are numbered otherwise, the ports are the same.
            new object[] { "webcam:HD Webcam C920 (usb-0000:00:14.0-2)", new[] { ("video0", "usb-0000:00:14.0-3"), ("video4", "usb-0000:00:14.0-2") }, "video4" },
            new object[] { "webcam:HD Webcam C920 (usb-0000:00:14.0-3)", new[] { ("video0", "usb-0000:00:14.0-3"), ("video4", "usb-0000:00:14.0-2") }, "video0" },
            // Plugged into another port: the first camera of that name.
            new object[] { "webcam:HD Webcam C920 (usb-0000:00:14.0-2)", new[] { ("video6", "usb-0000:00:14.0-7") }, "video6" },
            new object[] { "webcam:hd webcam c920", new[] { ("video6", "usb-0000:00:14.0-7"), ("video8", "usb-0000:00:14.0-2") }, "video6" },
            // Unplugged: a metadata node and a virtual camera of its name and bus, or another camera, are not it.
            new object[] { "webcam:HD Webcam C920 (usb-0000:00:14.0-2)", Array.Empty<(string, string)>(), null },
            new object[] { "webcam:Logitech BRIO (usb-0000:00:14.0-2)", new[] { ("video4", "usb-0000:00:14.0-2") }, null },
        };

        [Theory]
        [MemberData(nameof(Replugs))]
        public void A_webcam_chosen_by_name_is_found_at_the_node_it_has_now(string setting, (string node, string bus)[] c920s, string expected)
        {
            Node("video2", new V4l2Capability("uvcvideo", "Integrated Camera", "usb-0000:00:14.0-8", WITH_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_DEVICE_CAPS));
            Node("video3", new V4l2Capability("uvcvideo", "HD Webcam C920", "usb-0000:00:14.0-2", WITH_DEVICE_CAPS, CAP_META_CAPTURE | CAP_DEVICE_CAPS));
            Node("video5", new V4l2Capability(LOOPBACK_DRIVER, "HD Webcam C920", "platform:v4l2loopback-000", CAP_VIDEO_CAPTURE | CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_VIDEO_OUTPUT | CAP_DEVICE_CAPS));
            foreach (var (node, bus) in c920s)
                Node(node, new V4l2Capability("uvcvideo", "HD Webcam C920", bus, WITH_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_DEVICE_CAPS));
            var devices = new V4l2Devices(_temp.Path, _kernel);

            var found = devices.NodeFor(CameraChoice.Parse(setting));

            Assert.Equal(expected == null ? null : Path.Combine(_temp.Path, expected), found);
        }

        [Fact]
        public void A_webcam_chosen_by_name_opens_at_its_node_now_and_one_not_connected_says_so()
        {
            var choice = CameraChoice.Parse("webcam:HD Webcam C920 (usb-0000:00:14.0-2)");

            Assert.Null(CameraSources.Open(choice, out var error, null, _temp.Path, _kernel));
            Assert.Equal("the webcam \"HD Webcam C920\" (usb-0000:00:14.0-2) is not connected", error);

            // A stand-in node that answers as the camera but is a plain file: it is opened, and refuses.
            Node("video9", new V4l2Capability("uvcvideo", "HD Webcam C920", "usb-0000:00:14.0-5", WITH_DEVICE_CAPS, CAP_VIDEO_CAPTURE | CAP_DEVICE_CAPS));
            Assert.Null(CameraSources.Open(choice, out error, null, _temp.Path, _kernel));
            Assert.StartsWith("cannot open the camera " + Path.Combine(_temp.Path, "video9") + ":", error);
        }

        [Fact]
        public void The_kernel_interface_refuses_a_path_that_is_no_device()
        {
            Assert.False(V4l2Ioctl.Instance.TryQuery(Path.Combine(_temp.Path, "missing"), out _));
            File.WriteAllText(Path.Combine(_temp.Path, "plain"), "not a device");
            Assert.False(V4l2Ioctl.Instance.TryQuery(Path.Combine(_temp.Path, "plain"), out _));
        }
    }
}
