#version 330

// Chroma shift, per vertex of the sky's gradient mesh: colours close to KeyColor have their hue
// turned by _DChroma (in turns); _DChromaT is how far (RGB distance) from the key the shift still
// reaches, fading out to it.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 KeyColor;
uniform float _DChroma;
uniform float _DChromaT;

out vec2 fragTexCoord;
out vec4 fragColor;

vec3 rgb2hsv(vec3 c)
{
    vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-10;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}

vec3 hsv2rgb(vec3 c)
{
    vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
    vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
    return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
}

void main()
{
    float reach = max(_DChromaT, 0.0001);
    float weight = 1.0 - smoothstep(0.0, reach, distance(vertexColor.rgb, KeyColor.rgb));
    vec3 hsv = rgb2hsv(vertexColor.rgb);
    hsv.x = fract(hsv.x + _DChroma * weight);
    fragColor = vec4(hsv2rgb(hsv), vertexColor.a);
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
