// Steps the scenes the bench writes (bodies made of boxes, circles and convex pieces) with Box2D v3's
// WebAssembly build, single-threaded, and prints, for each, the mean time of a step (all steps, from the
// drop to rest) in milliseconds, the bodies still awake at the end, the steps until every body was
// asleep (-1: never) and each step's time, as one JSON line:
// {"scene name": {"ms": ..., "awake": n, "asleepAfter": k, "stepMs": [...]}, ...}.
// Run by the bench: node compare.mjs SCENES.json
import { readFileSync } from 'node:fs';
import { performance } from 'node:perf_hooks';
import Box2DFactory from 'box2d3-wasm';

const scenes = JSON.parse(readFileSync(process.argv[2], 'utf8'));
const b = await Box2DFactory();

function build(scene) {
  const def = b.b2DefaultWorldDef();
  def.gravity = new b.b2Vec2(scene.gravity[0], scene.gravity[1]);
  const world = b.b2CreateWorld(def);
  const shapeDef = b.b2DefaultShapeDef();
  shapeDef.density = 1;
  shapeDef.material.friction = scene.friction;
  for (const body of scene.bodies) {
    const bd = b.b2DefaultBodyDef();
    bd.type = body.dynamic ? b.b2BodyType.b2_dynamicBody : b.b2BodyType.b2_staticBody;
    bd.position = new b.b2Vec2(body.x, body.y);
    const id = b.b2CreateBody(world, bd);
    for (const p of body.pieces) {
      // A piece is a convex polygon (points: x0, y0, x1, y1, ...) or, where points is null, a circle.
      if (p.points) {
        const corners = [];
        for (let i = 0; i + 1 < p.points.length; i += 2) corners.push(new b.b2Vec2(p.points[i], p.points[i + 1]));
        const hull = b.b2ComputeHull(corners);
        if (hull.count < 3) throw new Error(`a piece of ${scene.name} has no area`);
        b.b2CreatePolygonShape(id, shapeDef, b.b2MakePolygon(hull, 0));
      } else {
        const c = new b.b2Circle();
        c.center = new b.b2Vec2(p.cx, p.cy);
        c.radius = p.r;
        b.b2CreateCircleShape(id, shapeDef, c);
      }
    }
  }
  return world;
}

const out = {};
for (const scene of scenes) {
  const world = build(scene);
  const stepMs = [];
  let asleepAfter = -1;
  for (let i = 0; i < scene.steps; i++) {
    const s0 = performance.now();
    b.b2World_Step(world, scene.dt, 4);
    stepMs.push(performance.now() - s0);
    // Counted outside the timed step, as the bench counts ours.
    if (asleepAfter < 0 && b.b2World_GetAwakeBodyCount(world) === 0) asleepAfter = i + 1;
  }
  out[scene.name] = { ms: stepMs.reduce((a, t) => a + t, 0) / scene.steps, awake: b.b2World_GetAwakeBodyCount(world), asleepAfter, stepMs };
  b.b2DestroyWorld(world);
}
console.log(JSON.stringify(out));
