'use strict';

const crypto = require('node:crypto');

// The client sends one fixed API key in the `Token` header of every request
// under /api/. A refusal must be HTTP 200 with a JSON code: the client treats
// any other status as a transport failure and never reads the body.
function requireApiKey(key) {
  const expected = Buffer.from(String(key), 'utf8');
  return function checkApiKey(req, res, next) {
    const given = Buffer.from(String(req.headers.token ?? ''), 'utf8');
    // timingSafeEqual needs equal lengths; comparing the key with itself keeps
    // a wrong-length guess as slow as a right-length one.
    const sameLength = given.length === expected.length;
    const ok = crypto.timingSafeEqual(sameLength ? given : expected, expected) && sameLength;
    if (ok) return next();
    res.json({ code: 401, message: 'Unauthorized' });
  };
}

function randomKey() {
  return crypto.randomBytes(64).toString('hex');
}

module.exports = { requireApiKey, randomKey };
