#version 330

// An effect texture flowing over the image: sampled at the image's local coordinates scaled by
// _EffectScale.xy and moved by _Speed.xy per second, shifted by noise (_Noise at scale _NoiseParams.xy,
// moving by _NoiseParams.zw, amount _NoiseAdjust) and distortion (_DistortTex at scale _DistortParams.xy,
// moving by _DistortParams.zw, amount _DistortStrength); tinted by _EffectColor and _Brightness.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform sampler2D _EffectTex;
uniform sampler2D _Mask;
uniform sampler2D _Noise;
uniform sampler2D _DistortTex;
uniform vec4 _UvRect;
uniform vec4 _EffectScale;
uniform vec4 _EffectColor;
uniform vec4 _Speed;
uniform vec4 _NoiseParams;
uniform vec4 _DistortParams;
uniform float _NoiseAdjust;
uniform float _DistortStrength;
uniform float _Brightness;
uniform float _UseVertexColor;
uniform float _IsOnlyEffTex;
uniform float _IsAddLitColor;
uniform float _IsAlphaTex;
uniform float _IsMaskMain;
uniform float _Time;

out vec4 finalColor;

void main()
{
    vec4 source = texture(texture0, fragTexCoord);
    vec4 tint = _UseVertexColor > 0.5 ? fragColor : vec4(1.0, 1.0, 1.0, fragColor.a);
    vec4 image = source * tint;
    vec2 size = max(_UvRect.zw - _UvRect.xy, vec2(0.0001));
    vec2 local = (fragTexCoord - _UvRect.xy) / size;
    vec2 noise = (texture(_Noise, local * _NoiseParams.xy + _NoiseParams.zw * _Time).rg - 0.5) * 0.1 * _NoiseAdjust;
    vec2 distort = (texture(_DistortTex, local * _DistortParams.xy + _DistortParams.zw * _Time).rg - 0.5) * _DistortStrength;
    vec2 effectUv = local * _EffectScale.xy + _Speed.xy * _Time + noise + distort;
    vec4 effect = texture(_EffectTex, effectUv);
    float effectAlpha = _IsAlphaTex > 0.5 ? effect.a : max(effect.r, max(effect.g, effect.b)) * effect.a;
    float mask = _IsMaskMain > 0.5 ? source.a : texture(_Mask, local).a;
    vec3 lit = effect.rgb * _EffectColor.rgb * 2.0 * _Brightness;
    float strength = clamp(effectAlpha * mask * _EffectColor.a, 0.0, 1.0);
    if (_IsOnlyEffTex > 0.5)
        finalColor = vec4(lit, strength * tint.a);
    else if (_IsAddLitColor > 0.5)
        finalColor = vec4(image.rgb + lit * strength, image.a);
    else
        finalColor = vec4(mix(image.rgb, lit, strength), image.a);
}
