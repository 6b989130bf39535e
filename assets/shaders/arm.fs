#version 330

// The world's light (as lit.vs has it), with the gloss of round things, per pixel.

in vec3 fragNormal;
in vec4 fragColor;

out vec4 finalColor;

const vec3 lightDir = vec3(-0.32673, 0.79349, 0.51344);      // normalize(-0.35, 0.85, 0.55)
const vec3 highlightDir = vec3(-0.18780, 0.45608, 0.86990); // normalize(lightDir + (0, 0, 1))

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 lit = fragColor.rgb * (0.55 + 0.45 * max(0.0, dot(n, lightDir)));
    float spec = 0.35 * pow(max(0.0, dot(n, highlightDir)), 20.0);
    lit += (1.0 - lit) * spec;
    finalColor = vec4(clamp(lit, 0.0, 1.0), fragColor.a);
}
