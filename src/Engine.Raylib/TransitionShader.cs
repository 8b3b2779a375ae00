using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>The scene loader's wipe: a cover picture revealed or hidden following a greyscale mask.</summary>
/// <remarks>
/// With progress t = 1 − _Cutoff and edge width w, a pixel whose mask value is m is covered by
/// clamp((t·(1 + w) − m) / w, 0, 1). At _Cutoff = 1 (t = 0) that is ≤ 0 for every m ≥ 0, so nothing shows;
/// at _Cutoff = 0 (t = 1) it is ≥ 1 for every m ≤ 1, so the whole screen is covered; in between the
/// covered region spreads from the darkest mask pixels, with a soft edge w wide.
/// </remarks>
internal sealed class TransitionShader : IDisposable
{
    public const float EdgeWidth = 0.08f;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform vec4 colDiffuse;
        uniform float _Cutoff;
        uniform float _Radial;
        uniform vec2 _Resolution;
        out vec4 finalColor;
        const float W = 0.08;
        void main()
        {
            vec2 uv = vec2(gl_FragCoord.x / _Resolution.x, 1.0 - gl_FragCoord.y / _Resolution.y);
            float m;
            if (_Radial > 0.5)
            {
                vec2 half_ = vec2(_Resolution.x / _Resolution.y, 1.0) * 0.5;
                m = clamp(length((uv - 0.5) * 2.0 * half_) / length(half_), 0.0, 1.0);
            }
            else m = texture(_MaskTex, uv).r;
            float t = 1.0 - clamp(_Cutoff, 0.0, 1.0);
            float cover = clamp((t * (1.0 + W) - m) / W, 0.0, 1.0);
            vec4 c = texture(_MainTex, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * cover);
        }
        """;

    /// <summary>The shader's coverage, for checking its end points without a GPU.</summary>
    public static float CoverAmount(float cutoff, float mask)
    {
        float t = 1f - Math.Clamp(cutoff, 0f, 1f);
        return Math.Clamp((t * (1f + EdgeWidth) - mask) / EdgeWidth, 0f, 1f);
    }

    Shader shader;
    int locCutoff, locRadial, locResolution, locMask;
    bool loaded, broken;

    public bool Ready
    {
        get
        {
            if (!loaded && !broken) Load();
            return loaded;
        }
    }

    unsafe void Load()
    {
        var fs = System.Text.Encoding.UTF8.GetBytes(FragmentSource + "\0");
        fixed (byte* p = fs) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            broken = true;
            Debug.LogWarning("Transition shader failed to compile; overlays fall back to a plain fade.");
            return;
        }
        locCutoff = Raylib.GetShaderLocation(shader, "_Cutoff");
        locRadial = Raylib.GetShaderLocation(shader, "_Radial");
        locResolution = Raylib.GetShaderLocation(shader, "_Resolution");
        locMask = Raylib.GetShaderLocation(shader, "_MaskTex");
        // The drawn texture is bound to the diffuse slot: point it at _MainTex.
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(shader, "_MainTex");
        loaded = true;
    }

    /// <summary>Draws <paramref name="cover"/> stretched over the screen, masked by <paramref name="mask"/>
    /// (a radial mask when it has no id).</summary>
    public void Draw(RlTexture cover, RlTexture mask, float cutoff, Raylib_cs.Color tint, int width, int height)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, locCutoff, cutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locRadial, mask.Id == 0 ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        if (mask.Id != 0) Raylib.SetShaderValueTexture(shader, locMask, mask);
        Raylib.DrawTexturePro(cover, new Rectangle(0, 0, cover.Width, cover.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadShader(shader);
        loaded = false;
    }
}
