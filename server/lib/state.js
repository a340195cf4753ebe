'use strict';

// In-memory state shared by the three hosts of one server process. Features add
// their own collections here; nothing is persisted.

function createState() {
  return {
    users: new Map(),
  };
}

const state = createState();

// Features that start with data (the demo accounts) register a seeder; it runs
// at once and again after every reset, so a reset means "as just started".
const seeders = [];

function addSeeder(seed) {
  seeders.push(seed);
  seed(state);
}

// Puts every collection back to its starting content without replacing the
// object that the route modules hold.
function reset() {
  const fresh = createState();
  for (const key of Object.keys(state)) delete state[key];
  Object.assign(state, fresh);
  for (const seed of seeders) seed(state);
}

module.exports = { state, reset, addSeeder };
