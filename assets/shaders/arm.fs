#version 330

// The world's light (as lit.vs has it), with the gloss of round things, per pixel, on the round
// surface over the flat outline: the offset across it, carried linearly over each face, is where
// the pixel lies across the tube or the ball, and what is left of the unit length is the height
// towards the eye. The depth is the surface's, so arms that cross meet as tubes do.

in vec3 fragPosition;
in vec3 fragAcross;
flat in float fragRadius;
flat in vec4 fragColor;

uniform mat4 mvp;
uniform vec3 eye;

out vec4 finalColor;

const vec3 lightDir = vec3(-0.32673, 0.79349, 0.51344);      // normalize(-0.35, 0.85, 0.55)
const vec3 highlightDir = vec3(-0.18780, 0.45608, 0.86990); // normalize(lightDir + (0, 0, 1))

void main()
{
    float height = sqrt(max(0.0, 1.0 - dot(fragAcross, fragAcross)));
    vec3 up = normalize(eye - fragPosition);
    vec3 n = normalize(fragAcross + height * up);
    vec3 lit = fragColor.rgb * (0.55 + 0.45 * max(0.0, dot(n, lightDir)));
    float spec = 0.35 * pow(max(0.0, dot(n, highlightDir)), 20.0);
    lit += (1.0 - lit) * spec;
    finalColor = vec4(clamp(lit, 0.0, 1.0), fragColor.a);
    vec4 surface = mvp * vec4(fragPosition + up * (fragRadius * height), 1.0);
    gl_FragDepth = 0.5 * surface.z / surface.w + 0.5;
}
