'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { createCheck, card, groupPoints } = require('../lib/rummy/meld');

const cases = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'data', 'meld-cases.json'), 'utf8'));
const VARIANTS = ['points', 'deals', 'tournament'];

/**
 * A variant's own expectation wins over the shared "all" entry. A case may therefore give "all"
 * alone, or "all" plus an entry for the one variant that differs.
 */
const expectation = (c, variant) => c.expect[variant] ?? c.expect.all;
/**
 * A card in the case file is either a bare code or an object with a code and a name. The object
 * form lets a case fix the name that the namesAfter check looks at later.
 */
const readCards = (list) => list.map((c) => (typeof c === 'string' ? card(c) : card(c.code, c.name)));
const checkFor = (c, variant) => createCheck(variant, { wildRank: c.wildRank, indicator: c.indicator ?? null });

test('every case names an expectation for every variant', () => {
  for (const c of [...cases.groups, ...cases.hands]) {
    // A case with neither its own entry nor "all" yields undefined and is named here, which is
    // clearer than a property error inside the later tests.
    for (const v of VARIANTS) assert.ok(expectation(c, v), `${c.name} has nothing for ${v}`);
  }
});

test('groups get their kind, label and points', async (t) => {
  for (const c of cases.groups) {
    for (const variant of VARIANTS) {
      await t.test(`${c.name} (${variant})`, () => {
        const expect = expectation(c, variant);
        // A fresh check is made for each case and variant, so a wild rank changed by one case
        // cannot carry over into the next.
        const check = checkFor(c, variant);
        const cards = readCards(c.cards);
        let result;
        let kind;
        if (c.test === 'sequence') {
          result = check.isSequence(cards);
          // isSequence and isSet are asked about one kind of meld, so the kind is derived from
          // isMeld. classify decides the kind itself and returns it.
          kind = result.isMeld ? 'sequence' : 'none';
        } else if (c.test === 'set') {
          result = check.isSet(cards);
          kind = result.isMeld ? 'set' : 'none';
        } else {
          result = check.classify(cards);
          kind = result.kind;
        }
        assert.equal(result.label, expect.label);
        assert.equal(result.isMeld, expect.valid);
        // A case may leave kind out, and then its label, validity and points still have to match.
        if (expect.kind !== undefined) assert.equal(kind, expect.kind);
        assert.equal(groupPoints(cards), expect.points);
        // The names are read from the same card objects that were passed to the check, so this
        // sees any renaming done while classifying.
        if (c.namesAfter) assert.deepEqual(cards.map((x) => x.name), c.namesAfter);
      });
    }
  }
});

test('hand summaries give labels, counts, ticks and the declare rule', async (t) => {
  for (const c of cases.hands) {
    for (const variant of VARIANTS) {
      await t.test(`${c.name} (${variant})`, () => {
        const expect = expectation(c, variant);
        const check = checkFor(c, variant);
        const groups = c.groups.map(readCards);
        // The summary is given at least six groups, with empty ones at the end: a hand of four
        // groups gets two empty arrays.
        while (groups.length < 6) groups.push([]);
        const s = check.summary(groups);
        assert.deepEqual(s.labels, expect.labels);
        assert.deepEqual(s.checks, expect.checks);
        assert.equal(s.numoflist, expect.numoflist);
        assert.equal(s.numofmatch, expect.numofmatch);
        assert.equal(s.numofmatchcards, expect.numofmatchcards);
        assert.equal(s.pure, expect.pure);
        assert.equal(s.impure, expect.impure);
        assert.deepEqual(s.ticks, expect.ticks);
        // Comparing with true turns a missing autoDiscarding into false, so the rule is handed a
        // boolean either way.
        assert.equal(s.isValidDeclare(c.autoDiscarding === true), expect.declare);
        // Read after the summary has run on this same check, since the expected value is the wild
        // rank as it stands afterwards.
        if (expect.wildRankAfter !== undefined) assert.equal(check.wildRank, expect.wildRankAfter);
      });
    }
  }
});
