'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const hands = require('../lib/poker/hands');

// The dealer's ranking on the case file the client's hand label also reads.
const cases = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'data', 'poker-hands.json'), 'utf8'));

test('every shared hand ranks as its best five cards', () => {
  // The first element of a score is the hand's rank, and the score as a whole is what compare
  // takes.
  for (const h of cases.hands) assert.equal(hands.score(h.cards)[0], h.rank, h.note);
});

test('hands of one rank compare by their kickers', () => {
  const expected = { a: -1, b: 1, tie: 0 };
  for (const c of cases.comparisons) {
    // Only the sign of the comparison matters: -1 means that b is the better hand, 1 that a is,
    // and 0 a tie.
    assert.equal(Math.sign(hands.compare(hands.score(c.a), hands.score(c.b))), expected[c.winner], c.note);
  }
});

test('pots go to the best hand among those each is open to, to the hundredth', () => {
  for (const c of cases.pots) {
    // The seat's index serves as its player id, so the amounts won can be read back in seat order.
    const players = c.seats.map((s, i) => ({ id: String(i), put: s.put, folded: s.folded }));
    // Folded seats are scored too, so keeping them from winning falls to the pots and the award.
    const scores = new Map(c.seats.map((s, i) => [String(i), hands.score([...s.cards, ...c.board])]));
    const won = hands.award(hands.buildPots(players), scores, players.map((p) => p.id));
    assert.deepEqual(players.map((p) => won.get(p.id)), c.won, c.note);
    // This adds up the case's own figures. Since the amounts awarded were just matched to c.won,
    // they too must equal everything put in.
    assert.equal(c.won.reduce((a, b) => a + b, 0), c.seats.reduce((a, s) => a + s.put, 0), `${c.note}: nothing lost`);
  }
});

test('an unknown rank is refused by name', () => {
  assert.throws(() => hands.parse('rp1'), /Invalid card rank: 1/);
  // Case and the underscore do not matter, and the rank comes back as a number.
  assert.deepEqual(hands.parse('BP_10'), { suit: 'bp', value: 10 });
});
