#version 330

// Draws the glow texture with a halo of _GlowColor around its opaque pixels. The halo is the
// texture's alpha averaged over a (2n + 1)^2 neighbourhood, n = _SampleArea, whose step is
// _GlowSizeX / _GlowSizeY texels, weighted towards the centre and scaled by _GlowStrength.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 _GlowColor;
uniform float _GlowSizeX;
uniform float _GlowSizeY;
uniform float _GlowStrength;
uniform float _SampleArea;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    vec2 texel = 1.0 / vec2(textureSize(texture0, 0));
    int n = int(clamp(_SampleArea, 1.0, 10.0));
    float reach = float(n) * 1.4143;
    float sum = 0.0;
    float weight = 0.0;
    for (int y = -n; y <= n; y++)
    {
        for (int x = -n; x <= n; x++)
        {
            vec2 offset = vec2(float(x) * _GlowSizeX, float(y) * _GlowSizeY) * texel;
            float w = 1.0 - length(vec2(x, y)) / (reach + 1.0);
            sum += texture(texture0, fragTexCoord + offset).a * w;
            weight += w;
        }
    }
    float halo = clamp(sum / max(weight, 0.0001) * _GlowStrength * 2.0, 0.0, 1.0) * _GlowColor.a * fragColor.a;
    float alpha = base.a + halo * (1.0 - base.a);
    vec3 rgb = mix(_GlowColor.rgb, base.rgb, alpha > 0.0 ? base.a / alpha : 0.0);
    finalColor = vec4(rgb, alpha);
}
