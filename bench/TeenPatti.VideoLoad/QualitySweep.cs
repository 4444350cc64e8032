/*
 * Draws one second of pictures for each of the two picture kinds, then encodes and decodes them at
 * seven JPEG qualities and writes one averaged row per pair to the log. The pictures are drawn
 * before the watches start, so drawing time stays out of the figures, and they are disposed once
 * all qualities have used them.
 */
using System.Diagnostics;
using OpenCvSharp;

namespace TeenPatti.VideoLoad;

/// <summary>JPEG size, encode and decode time and picture error (PSNR) by quality, for the synthetic and a camera-like picture.</summary>
public static class QualitySweep
{
    public static void Run(TextWriter log)
    {
        log.WriteLine("picture   quality  bytes   encode_us  decode_us  psnr_db");
        foreach (bool textured in new[] { false, true })
        {
            var originals = Enumerable.Range(0, FrameBank.FramesPerSecond).Select(i => FrameBank.Draw(i, textured)).ToArray();
            foreach (int quality in new[] { 30, 40, 50, 60, 70, 80, 90 })
            {
                long bytes = 0; double psnr = 0;
                var encode = new Stopwatch(); var decode = new Stopwatch();
                const int Rounds = 20;
                for (int r = 0; r < Rounds; r++)
                {
                    foreach (var original in originals)
                    {
                        encode.Start();
                        Cv2.ImEncode(".jpg", original, out byte[] jpeg, [(int)ImwriteFlags.JpegQuality, quality]);
                        encode.Stop();
                        decode.Start();
                        using var back = Cv2.ImDecode(jpeg, ImreadModes.Color);
                        decode.Stop();
                        // Size and PSNR are summed in the first round only and so divided by n,
                        // while the watches run through all 20 rounds and are divided by n *
                        // Rounds, which evens out the short timings.
                        if (r == 0)
                        {
                            bytes += jpeg.Length;
                            psnr += Cv2.PSNR(original, back);
                        }
                    }
                }
                int n = originals.Length;
                log.WriteLine($"{(textured ? "camera" : "synthetic"),-9} {quality,7} {bytes / n,6} {encode.Elapsed.TotalMicroseconds / (n * Rounds),10:F0} {decode.Elapsed.TotalMicroseconds / (n * Rounds),10:F0} {psnr / n,8:F1}");
            }
            foreach (var o in originals) o.Dispose();
        }
    }
}
