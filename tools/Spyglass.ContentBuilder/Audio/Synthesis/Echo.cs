/*
 * Adds delayed repeats to a track in place, using delay lines as long as the buffer, so no index
 * has to wrap. The buffer must already include the time given by TailSeconds, or the last repeats
 * are cut off.
 */
using Spyglass.ContentBuilder.Audio.Scores;

namespace Spyglass.ContentBuilder.Audio.Synthesis;

/// <summary>A feedback delay that darkens each repeat; in stereo the repeats bounce left and right.</summary>
internal static class Echo
{
    public static double TailSeconds(EchoSpec echo, double secondsPerBeat)
    {
        var time = echo.TimeBeats * secondsPerBeat;
        // Repeat n has level Feedback^n, so -60 dB (0.001) takes ln 0.001 / ln Feedback repeats,
        // about 10 at 0.5. This needs Feedback below 1.
        return echo.Feedback <= 0 ? time : time * Math.Log(0.001) / Math.Log(echo.Feedback) + time;
    }

    public static void Process(EchoSpec echo, double secondsPerBeat, int sampleRate, double[][] channels)
    {
        var delay = Math.Max(1, (int)Math.Round(echo.TimeBeats * secondsPerBeat * sampleRate));
        var length = channels[0].Length;
        var stereo = channels.Length == 2;
        var lineL = new double[length];
        var lineR = stereo ? new double[length] : lineL;
        double dampL = 0, dampR = 0;
        for (var i = 0; i < length; i++)
        {
            var backL = i >= delay ? lineL[i - delay] : 0;
            var backR = i >= delay ? lineR[i - delay] : 0;
            dampL += (1 - echo.Damp) * (backL - dampL);
            if (stereo)
            {
                dampR += (1 - echo.Damp) * (backR - dampR);
                // Dry sound enters the left line alone and the lines feed each other, so repeats
                // alternate, left first.
                lineL[i] = (channels[0][i] + channels[1][i]) * 0.5 + echo.Feedback * dampR;
                lineR[i] = echo.Feedback * dampL;
                channels[0][i] += echo.Mix * backL;
                channels[1][i] += echo.Mix * backR;
            }
            else
            {
                lineL[i] = channels[0][i] + echo.Feedback * dampL;
                channels[0][i] += echo.Mix * backL;
            }
        }
    }
}
