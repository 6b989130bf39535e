#version 330

// The world's one light: a soft directional light, a gloss on round things, and the ground
// darkening with depth. Lit per vertex, as the faces are small on screen. Each instance's
// colour rides in the bottom row of its transform (an affine transform leaves it 0 0 0 1).

in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceTransform;

uniform mat4 mvp;
// x: gloss (0 or 1), y: darkening with depth (0 or 1), z: unlit (0 or 1)
uniform vec3 look;

out vec4 fragColor;

const vec3 lightDir = vec3(-0.32673, 0.79349, 0.51344);      // normalize(-0.35, 0.85, 0.55)
const vec3 highlightDir = vec3(-0.18780, 0.45608, 0.86990); // normalize(lightDir + (0, 0, 1))

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0;
    m[1][3] = 0.0;
    m[2][3] = 0.0;
    m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    vec4 base = vertexColor * tint;

    // The shapes are scaled, then turned: the inverse transpose of such a matrix is the matrix
    // itself after dividing by each axis' scale squared, far cheaper than an inverse per vertex.
    mat3 r = mat3(m);
    vec3 n = r * (vertexNormal / max(vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2])), vec3(1e-12)));
    float len = length(n);
    n = len > 1e-9 ? n / len : vertexNormal;

    vec3 lit = base.rgb * (0.55 + 0.45 * max(0.0, dot(n, lightDir)));
    float spec = look.x * 0.35 * pow(max(0.0, dot(n, highlightDir)), 20.0);
    lit += (1.0 - lit) * spec;
    lit *= mix(1.0, clamp(1.0 + 0.03 * world.y, 0.3, 1.1), look.y);
    fragColor = vec4(clamp(mix(lit, base.rgb, look.z), 0.0, 1.0), base.a);
    gl_Position = mvp * world;
}
