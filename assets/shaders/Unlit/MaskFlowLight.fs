#version 330

// A band of _LightTex sweeping across the image. _Speed.xy is the sweep time in seconds per axis
// (0: no sweep on that axis, negative: the other way); _Interval pauses between sweeps; with
// _IsBackAndForth every other sweep runs back. _UvRect (u min, v min, u max, v max) maps the sprite's
// rectangle in its atlas to 0..1. The light is masked by _Mask, or by the image's own alpha when
// _IsMaskMain is 1; _IsOnlyFlowLight 1 draws the light alone, else over (or, with _IsAddLitColor,
// added to) the image.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _LightTex;
uniform sampler2D _Mask;
uniform vec4 _LightColor;
uniform vec4 _Speed;
uniform vec4 _UvRect;
uniform float _Interval;
uniform float _AlphaAdj;
uniform float _UseVertexColor;
uniform float _IsBackAndForth;
uniform float _IsOnlyFlowLight;
uniform float _IsAddLitColor;
uniform float _IsAlphaLightTex;
uniform float _IsMaskMain;
uniform float _Time;

out vec4 finalColor;

float sweep(float period)
{
    if (period == 0.0) return 0.0;
    float span = abs(period);
    float cycle = span + max(_Interval, 0.0);
    float k = floor(_Time / cycle);
    float p = (_Time - k * cycle) / span;
    if (p > 1.0) return 10.0; // pausing: move the band out of the image
    if (_IsBackAndForth > 0.5 && mod(k, 2.0) > 0.5) p = 1.0 - p;
    if (period < 0.0) p = 1.0 - p;
    return p * 2.0 - 1.0;
}

void main()
{
    vec4 source = texture(texture0, fragTexCoord);
    vec4 tint = _UseVertexColor > 0.5 ? fragColor : vec4(1.0, 1.0, 1.0, fragColor.a);
    vec4 image = source * tint;
    vec2 size = max(_UvRect.zw - _UvRect.xy, vec2(0.0001));
    vec2 local = (fragTexCoord - _UvRect.xy) / size;
    vec2 lightUv = local - vec2(sweep(_Speed.x), sweep(_Speed.y));
    vec4 light = vec4(0.0);
    if (all(greaterThanEqual(lightUv, vec2(0.0))) && all(lessThanEqual(lightUv, vec2(1.0))))
    {
        // Half a texel inside: a repeating light texture must not blend one edge of the band into the other.
        vec2 halfTexel = 0.5 / vec2(textureSize(_LightTex, 0));
        light = texture(_LightTex, clamp(lightUv, halfTexel, 1.0 - halfTexel));
    }
    float lightAlpha = _IsAlphaLightTex > 0.5 ? light.a : max(light.r, max(light.g, light.b)) * light.a;
    float mask = _IsMaskMain > 0.5 ? source.a : texture(_Mask, local).a;
    float strength = clamp(lightAlpha * mask * (1.0 - _AlphaAdj), 0.0, 1.0) * _LightColor.a;
    vec3 lit = _LightColor.rgb * light.rgb;
    if (_IsOnlyFlowLight > 0.5)
    {
        finalColor = vec4(lit, strength * tint.a);
    }
    else if (_IsAddLitColor > 0.5)
    {
        finalColor = vec4(image.rgb + lit * strength, image.a);
    }
    else
    {
        finalColor = vec4(mix(image.rgb, lit, strength), image.a);
    }
}
