namespace Drawing
{
    /// <summary>Resizes a picture in place with bilinear sampling, its rows split into bands computed on as many
    /// threads as the machine has processors; the calling thread computes the last band and waits for the rest.
    /// One resize runs at a time (the state is shared by all callers).</summary>
    public static class TextureScale
    {
        /// <summary>The rows <see cref="start"/> to <see cref="end"/> − 1 of the result, computed by one thread.</summary>
        public sealed class ThreadData
        {
            public int start;
            public int end;
            public ThreadData(int start, int end) { this.start = start; this.end = end; }
        }

        // The source and result stay in the texture's own 8-bit pixels: float copies of them (16 bytes a
        // pixel) made the resize bound by memory traffic, so that more threads hardly helped. Each sample is
        // turned into a float colour as it is read and each result rounded as it is written, exactly as
        // the conversions of whole arrays would have done.
        public static Color32[] texColors;
        public static Color32[] newColors;
        public static int w;
        public static float ratioX;
        public static float ratioY;
        public static int w2;
        public static int finishCount;
        public static Mutex mutex;

        // Source height and a stand-in processor count, kept beside the fields above for the bands.
        static int h, h2;
        /// <summary>Processors to use; 0 means the machine's count (tests and benchmarks set others).</summary>
        public static int processorCountOverride;
        /// <summary>Worker threads started by the latest resize.</summary>
        public static int LastThreadsStarted { get; private set; }

        internal static void ResetStatics()
        {
            texColors = newColors = null;
            w = w2 = finishCount = h = h2 = 0;
            ratioX = ratioY = 0;
            processorCountOverride = 0;
            LastThreadsStarted = 0;
        }

        static int ProcessorCount => processorCountOverride > 0 ? processorCountOverride : Environment.ProcessorCount;

        /// <summary>The row bands of a result <paramref name="newHeight"/> rows high on <paramref name="processors"/>
        /// processors: one per worker thread, then the caller's band (which takes the remainder) last.</summary>
        public static ThreadData[] Bands(int newHeight, int processors)
        {
            if (newHeight <= 0) return Array.Empty<ThreadData>();
            int n = Math.Max(1, Math.Min(processors, newHeight));
            if (n < 2) return new[] { new ThreadData(0, newHeight) };
            int b = newHeight / n;
            var bands = new ThreadData[n];
            for (int k = 0; k < n - 1; k++) bands[k] = new ThreadData(k * b, (k + 1) * b);
            bands[n - 1] = new ThreadData((n - 1) * b, newHeight);
            return bands;
        }

        /// <summary>Resizes <paramref name="tex"/> to <paramref name="newWidth"/> × <paramref name="newHeight"/> and
        /// applies it. An empty result or source gives an empty (or transparent) picture instead of a division by zero.</summary>
        public static void Bilinear(Texture2D tex, int newWidth, int newHeight)
        {
            if (tex == null) return;
            newWidth = Math.Max(0, newWidth);
            newHeight = Math.Max(0, newHeight);
            LastThreadsStarted = 0;
            if (newWidth == 0 || newHeight == 0 || tex.width == 0 || tex.height == 0)
            {
                tex.Resize(newWidth, newHeight);
                tex.Apply();
                return;
            }
            int processors = ProcessorCount;
            texColors = tex.GetPixels32();
            newColors = new Color32[newWidth * newHeight];
            ratioX = 1f / (newWidth / (float)(tex.width - 1));
            ratioY = 1f / (newHeight / (float)(tex.height - 1));
            w = tex.width;
            h = tex.height;
            w2 = newWidth;
            h2 = newHeight;
            var bands = Bands(newHeight, processors);
            finishCount = 0;
            mutex ??= new Mutex();
            if (bands.Length < 2) BilinearScale(bands[0]);
            else
            {
                for (int k = 0; k < bands.Length - 1; k++)
                {
                    var data = bands[k];
                    var thread = new Thread(() => BilinearScale(data)) { IsBackground = true, Name = "TextureScale" };
                    thread.Start();
                    LastThreadsStarted++;
                }
                BilinearScale(bands[^1]);
                while (true)
                {
                    mutex.WaitOne();
                    int done = finishCount;
                    mutex.ReleaseMutex();
                    if (done >= bands.Length) break;
                    Thread.Sleep(1);
                }
            }
            tex.Resize(newWidth, newHeight);
            tex.SetPixels32(newColors);
            tex.Apply();
            // Only the lock outlives a resize: the pictures themselves are not kept.
            texColors = null;
            newColors = null;
        }

        public static void BilinearScale(ThreadData data)
        {
            var src = texColors; var dst = newColors;
            int sw = w, sh = h, dw = w2, dh = h2;
            float rx = ratioX, ry = ratioY;
            // Rows count from the bottom, as in the algorithm; the texture stores them from the top.
            for (int y = data.start; y < data.end; y++)
            {
                float fy = y * ry;
                int yF = (int)MathF.Floor(fy);
                float yL = fy - yF;
                yF = Math.Clamp(yF, 0, sh - 1);
                int y1 = Math.Min(yF + 1, sh - 1);
                int row0 = (sh - 1 - yF) * sw, row1 = (sh - 1 - y1) * sw, outRow = (dh - 1 - y) * dw;
                for (int x = 0; x < dw; x++)
                {
                    float fx = x * rx;
                    int xF = (int)MathF.Floor(fx);
                    float xL = fx - xF;
                    xF = Math.Clamp(xF, 0, sw - 1);
                    int x1 = Math.Min(xF + 1, sw - 1);
                    Color a = src[row0 + xF], b = src[row0 + x1], c = src[row1 + xF], d = src[row1 + x1];
                    var top = Lerp(a, b, xL);
                    var bottom = Lerp(c, d, xL);
                    dst[outRow + x] = Lerp(top, bottom, yL);
                }
            }
            mutex.WaitOne();
            finishCount++;
            mutex.ReleaseMutex();
        }

        static Color Lerp(Color a, Color b, float t) =>
            new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }
}
