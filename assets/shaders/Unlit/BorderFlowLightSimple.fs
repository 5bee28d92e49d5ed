#version 330

// A light running around the image's border. The position along the border (0..1, anticlockwise
// from the bottom-left corner) moves by _Speed rounds per second; _LightTex is sampled with u = how far
// the fragment lies behind the light along the border and v = its distance from the border, so the
// texture shapes the light's trail and width. Masking and mixing as in MaskFlowLight.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _LightTex;
uniform sampler2D _Mask;
uniform vec4 _LightColor;
uniform float _Speed;
uniform float _AlphaAdj;
uniform float _UseVertexColor;
uniform float _IsOnlyFlowLight;
uniform float _IsAddLitColor;
uniform float _IsAlphaLightTex;
uniform float _IsMaskMain;
uniform float _Time;

out vec4 finalColor;

float perimeter(vec2 p)
{
    float bottom = p.y, right = 1.0 - p.x, top = 1.0 - p.y, left = p.x;
    float m = min(min(bottom, top), min(left, right));
    if (m == bottom) return p.x * 0.25;
    if (m == right) return 0.25 + p.y * 0.25;
    if (m == top) return 0.5 + (1.0 - p.x) * 0.25;
    return 0.75 + (1.0 - p.y) * 0.25;
}

void main()
{
    vec4 source = texture(texture0, fragTexCoord);
    vec4 tint = _UseVertexColor > 0.5 ? fragColor : vec4(1.0, 1.0, 1.0, fragColor.a);
    vec4 image = source * tint;
    vec2 p = fragTexCoord;
    float edge = min(min(p.x, 1.0 - p.x), min(p.y, 1.0 - p.y));
    float head = fract(_Time * _Speed);
    float behind = fract(head - perimeter(p));
    vec4 light = texture(_LightTex, vec2(behind, clamp(edge * 2.0, 0.0, 1.0)));
    float lightAlpha = _IsAlphaLightTex > 0.5 ? light.a : max(light.r, max(light.g, light.b)) * light.a;
    float mask = _IsMaskMain > 0.5 ? source.a : texture(_Mask, p).a;
    float strength = clamp(lightAlpha * mask * (1.0 - _AlphaAdj), 0.0, 1.0) * _LightColor.a;
    vec3 lit = _LightColor.rgb * light.rgb;
    if (_IsOnlyFlowLight > 0.5)
        finalColor = vec4(lit, strength * tint.a);
    else if (_IsAddLitColor > 0.5)
        finalColor = vec4(image.rgb + lit * strength, image.a);
    else
        finalColor = vec4(mix(image.rgb, lit, strength), image.a);
}
