/*
 * Reads pictures from a capture device for the base class, which calls Open on the caller's thread
 * and, only if that succeeds, starts its own thread that repeats Capture and finally runs Close.
 */
using OpenCvSharp;

namespace TeenPatti.Desktop.Video;

/// <summary>A real camera through OpenCV (V4L2 on Linux): a device number or a device path such as /dev/video0.</summary>
internal sealed class DeviceCamera(string device) : CapturingCamera
{
    private VideoCapture? _capture;

    protected override bool Open(out string problem)
    {
        problem = "";
        try
        {
            // "0" parses and opens by index; "/dev/video0" does not parse and opens as a path.
            _capture = int.TryParse(device, out int index)
                ? new VideoCapture(index, VideoCaptureAPIs.V4L2)
                : new VideoCapture(device, VideoCaptureAPIs.V4L2);
            if (!_capture.IsOpened())
            {
                problem = "the camera " + device + " does not open (is it there, and may this user read it? On Linux: the group video)";
                // Released here because Close runs only on the capture thread, which a failed open
                // never starts.
                _capture.Dispose();
                _capture = null;
                return false;
            }

            // A driver may decline these requests, so Capture still checks each picture's size.
            _capture.Set(VideoCaptureProperties.FrameWidth, CameraFormat.Width);
            _capture.Set(VideoCaptureProperties.FrameHeight, CameraFormat.Height);
            _capture.Set(VideoCaptureProperties.Fps, CameraFormat.FramesPerSecond);
            return true;
        }
        catch (Exception e) when (e is OpenCVException or DllNotFoundException or TypeInitializationException)
        {
            problem = e.Message;
            return false;
        }
    }

    protected override bool Capture(Mat frame)
    {
        using var raw = new Mat();
        // One failed or empty read returns false, which ends the capture loop for good.
        if (_capture is null || !_capture.Read(raw) || raw.Empty())
            return false;
        if (raw.Width == CameraFormat.Width && raw.Height == CameraFormat.Height)
            raw.CopyTo(frame);
        else
            Cv2.Resize(raw, frame, new Size(CameraFormat.Width, CameraFormat.Height));
        return true;
    }

    protected override void Close()
    {
        _capture?.Dispose();
        _capture = null;
    }
}
