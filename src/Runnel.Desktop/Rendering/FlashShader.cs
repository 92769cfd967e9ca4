namespace Runnel.Desktop;

/// <summary>
/// The sprite shader with a flash: the texel, tinted by the vertex colour, is mixed toward "_FlashColor" by
/// "_FlashAmount"; alpha is the tinted texel's, so a flashing sprite keeps its outline. It runs after raylib's
/// default vertex shader, whose outputs (fragTexCoord, fragColor) and uniforms (texture0, colDiffuse) it reads.
/// </summary>
internal static class FlashShader
{
    public const string AmountUniform = "flashAmount";
    public const string ColorUniform = "flashColor";

    /// <summary>For desktop OpenGL 3.3.</summary>
    public const string Glsl330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 flashColor;
        uniform float flashAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(mix(texel.rgb * tint.rgb, flashColor.rgb, flashAmount), texel.a * tint.a);
        }
        """;

    /// <summary>For OpenGL ES 2 (phones and the web).</summary>
    public const string Glsl100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 flashColor;
        uniform float flashAmount;
        void main()
        {
            vec4 texel = texture2D(texture0, fragTexCoord);
            vec4 tint = fragColor * colDiffuse;
            gl_FragColor = vec4(mix(texel.rgb * tint.rgb, flashColor.rgb, flashAmount), texel.a * tint.a);
        }
        """;
}
