'use strict';

// The points tables on offer: one row per stake and seat count. The boot value
// is what a player must be able to lose, 80 points at the table's point value.

const SEEDED_AT = '2026-01-01 00:00:00';
const POINT_VALUES = ['0.05', '0.10', '0.25', '0.50', '1.00'];
const SEAT_COUNTS = ['2', '6'];
const MAX_POINTS = 80;

// The practice tables play for no money: boot and point value 0.00. They are in
// the list as the server lists them, and the client leaves them out of it.
const PRACTICE = SEAT_COUNTS.map((players) => ({
  id: `practice-${players}`,
  point_value: '0.00',
  boot_value: '0.00',
  added_date: SEEDED_AT,
  updated_date: SEEDED_AT,
  isDeleted: '0',
  online_members: '0',
  no_of_players: players,
}));

const ROWS = PRACTICE.concat(SEAT_COUNTS.flatMap((players, p) =>
  POINT_VALUES.map((pointValue, i) => ({
    id: String(p * POINT_VALUES.length + i + 1),
    point_value: pointValue,
    boot_value: (Number(pointValue) * MAX_POINTS).toFixed(2),
    added_date: SEEDED_AT,
    updated_date: SEEDED_AT,
    isDeleted: '0',
    online_members: '0',
    no_of_players: players,
  })),
));

// A private table's row: its own boot, the point value that makes the boot 80 points.
function privateRow(code, boot, players) {
  return {
    id: `private-${code}`,
    point_value: (Number(boot) / MAX_POINTS).toFixed(2),
    boot_value: Number(boot).toFixed(2),
    added_date: SEEDED_AT,
    updated_date: SEEDED_AT,
    isDeleted: '0',
    online_members: '0',
    no_of_players: String(players),
  };
}

// Amounts compare as numbers: the client hands back the text it was shown,
// which may have lost its trailing zeros on the way.
function sameAmount(a, b) {
  const x = Number(String(a ?? '').trim());
  const y = Number(String(b ?? '').trim());
  return String(a ?? '').trim() !== '' && Number.isFinite(x) && Number.isFinite(y) && Math.abs(x - y) < 0.005;
}

function findRow(bootValue, players) {
  const count = String(players ?? '').trim();
  return ROWS.find((r) => r.no_of_players === count && sameAmount(r.boot_value, bootValue)) ?? null;
}

function rowById(id) {
  return ROWS.find((r) => r.id === String(id)) ?? null;
}

// `online` maps a row id to the players seated at its tables now.
function listRows(players, online = () => 0) {
  const count = players === undefined ? null : String(players).trim();
  return ROWS.filter((r) => count === null || count === '' || r.no_of_players === count).map((r) => ({
    ...r,
    online_members: String(online(r.id)),
  }));
}

module.exports = { ROWS, MAX_POINTS, findRow, rowById, listRows, sameAmount, privateRow };
