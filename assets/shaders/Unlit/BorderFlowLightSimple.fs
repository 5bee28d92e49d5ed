#version 330

// A light running around the image's border. The light's head goes round the border (anticlockwise from
// the bottom-left corner) at _Speed rounds per second; _LightTex is sampled with u = how far the fragment
// lies behind the head along the border (a whole round is 1) and v = its distance from the border (half
// the image's smaller side is 1), so the texture shapes the light's trail and width. Distances are taken
// in screen pixels, so the light is as wide on the long sides as on the short ones. The light is masked
// by _Mask, or by the image's own alpha when _IsMaskMain is 1; _IsOnlyFlowLight 1 draws the light alone,
// else over (or, with _IsAddLitColor, added to) the image.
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

// Position along the border (0..1) of the edge nearest to a point at pixel position p in a w x h image.
float perimeter(vec2 p, vec2 size)
{
    float bottom = p.y, right = size.x - p.x, top = size.y - p.y, left = p.x;
    float m = min(min(bottom, top), min(left, right));
    float round = 2.0 * (size.x + size.y);
    if (m == bottom) return p.x / round;
    if (m == right) return (size.x + p.y) / round;
    if (m == top) return (2.0 * size.x + size.y - p.x) / round;
    return (2.0 * size.x + 2.0 * size.y - p.y) / round;
}

void main()
{
    vec4 source = texture(texture0, fragTexCoord);
    vec4 tint = _UseVertexColor > 0.5 ? fragColor : vec4(1.0, 1.0, 1.0, fragColor.a);
    vec4 image = source * tint;
    vec2 uv = clamp(fragTexCoord, 0.0, 1.0);
    vec2 size = 1.0 / max(fwidth(fragTexCoord), vec2(1e-5));
    vec2 p = uv * size;
    float edge = min(min(p.x, size.x - p.x), min(p.y, size.y - p.y)) / (0.5 * min(size.x, size.y));
    float behind = fract(_Time * _Speed - perimeter(p, size));
    // Kept half a texel inside the texture: a repeating light texture must not blend its far end into its head.
    vec2 halfTexel = 0.5 / vec2(textureSize(_LightTex, 0));
    vec4 light = texture(_LightTex, clamp(vec2(behind, edge), halfTexel, 1.0 - halfTexel));
    float lightAlpha = _IsAlphaLightTex > 0.5 ? light.a : max(light.r, max(light.g, light.b)) * light.a;
    float mask = _IsMaskMain > 0.5 ? source.a : texture(_Mask, uv).a;
    float strength = clamp(lightAlpha * mask * (1.0 - _AlphaAdj), 0.0, 1.0) * _LightColor.a;
    vec3 lit = _LightColor.rgb * light.rgb;
    if (_IsOnlyFlowLight > 0.5)
        finalColor = vec4(lit, strength * tint.a);
    else if (_IsAddLitColor > 0.5)
        finalColor = vec4(image.rgb + lit * strength, image.a);
    else
        finalColor = vec4(mix(image.rgb, lit, strength), image.a);
}
