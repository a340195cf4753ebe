'use strict';

const express = require('express');
const log = require('./log');

// The client spells every path exactly; a path in another case is a different
// (unknown) path, so routing is case-sensitive everywhere.
function createApp() {
  const app = express();
  app.set('case sensitive routing', true);
  app.disable('x-powered-by');
  return app;
}

function createRouter() {
  return express.Router({ caseSensitive: true });
}

// Static files under a fixed folder; unknown files fall through to the JSON 404.
function staticDir(dir) {
  return express.static(dir, { index: false, redirect: false, dotfiles: 'ignore', fallthrough: true });
}

// Closes an app's routes: JSON 404 for anything no route took, JSON 500 for a
// route that threw.
function finish(app) {
  app.use((req, res) => {
    res.status(404).json({ code: 404, message: 'Not Found' });
  });
  // eslint-disable-next-line no-unused-vars
  app.use((err, req, res, next) => {
    log.error(`${req.method} ${req.path}:`, err);
    if (res.headersSent) return res.end();
    res.status(500).json({ code: 500, message: 'Internal Server Error' });
  });
}

// The names of the text fields as received, for endpoints that echo them.
function fieldNames(req) {
  return req.fields.map(([name]) => name);
}

module.exports = { createApp, createRouter, staticDir, finish, fieldNames };
